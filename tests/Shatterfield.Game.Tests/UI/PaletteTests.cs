/*
 * Checks the static helpers of ColourController and the parsing of palette files. One group of
 * tests shows, hides and fades panels through a UIGroup; another highlights images, where
 * ColourController remembers a single highlighted image; the last loads good and broken palettes
 * through ColourPalette. MenuFixture supplies a controller with easily told colours, so an
 * assertion can tell which palette entry was applied. Since the highlight and the current colours
 * are reached statically, each test makes its own fixture and disposes of it afterwards.
 */
using System.Numerics;
using Quarrin.Core;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.UI;
using Shatterfield.Testing;

namespace Shatterfield.Game.Tests.UI;

[Collection("Engine")]
public sealed class PaletteTests : IDisposable
{
    private readonly MenuFixture _menu = new();

    public void Dispose() => _menu.Dispose();

    [Fact]
    public void A_hidden_panel_is_invisible_and_lets_a_click_reach_the_button_behind_it()
    {
        Button behind = _menu.Control<Button>("World button", 0, 0, 400, 400);
        int clicks = 0;
        behind.Clicked += () => clicks++;
        // Added after the world button and over the same area, so it is in front and would take
        // the click while shown.
        UIRect panel = _menu.Box("Panel", 0, 0, 400, 400);
        UIGroup group = panel.SceneObject.AddBehaviour<UIGroup>();
        Button onPanel = _menu.Control<Button>("Panel button", 100, 100, 100, 100, panel.SceneObject);
        int panelClicks = 0;
        onPanel.Clicked += () => panelClicks++;
        _menu.Frames();

        ColourController.SetCanvas(group, false);
        // The point (150, 150) is inside the world button, the panel and the panel's button (100
        // to 200 on both axes), so who receives the click depends only on the group's state.
        _menu.Click(new Vector2(150, 150));

        Assert.Equal(0f, group.Alpha);
        Assert.False(group.Interactable);
        Assert.False(group.BlocksPointer);
        Assert.Equal(1, clicks);
        Assert.Equal(0, panelClicks);

        ColourController.SetCanvas(group, true);
        _menu.Click(new Vector2(150, 150));

        Assert.Equal(1f, group.Alpha);
        // Still 1: the shown panel takes the second click and nothing passes through to the button
        // behind.
        Assert.Equal(1, clicks);
        Assert.Equal(1, panelClicks);
    }

    /// <summary>
    /// The opacity is held within 0 to 1, so 2 becomes 1 and -1 becomes 0. NaN needs its own care,
    /// because it fails every comparison and would slip through an ordinary clamp; it has to end as
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Fading_a_panel_sets_only_its_opacity(float asked, float alpha)
    {
        UIGroup group = _menu.Box("Panel", 0, 0, 100, 100).SceneObject.AddBehaviour<UIGroup>();
        // Hiding first turns both flags off, so the checks below show that a fade, even to full
        // opacity, does not make the panel clickable again.
        ColourController.SetCanvas(group, false);

        ColourController.SetCanvasAlpha(group, asked);

        Assert.Equal(alpha, group.Alpha);
        Assert.False(group.Interactable);
        Assert.False(group.BlocksPointer);
    }

    /// <summary>
    /// Builds the shape that UISelectImage recolours as a pair: a background image with a child
    /// image as its icon, each with its own selected and default colour.
    /// </summary>
    private (Image Button, Image Icon) WeaponButton(string name, float x)
    {
        UIRect rect = _menu.Box(name, x, 0, 80, 80);
        Image icon = _menu.Box("Icon", 10, 10, 60, 60, rect.SceneObject).SceneObject.GetBehaviour<Image>()!;
        return (rect.SceneObject.GetBehaviour<Image>()!, icon);
    }

    /// <summary>
    /// Only one image is highlighted at a time. Choosing the second gives the first the palette's
    /// default colours, not the ones it had before it was highlighted.
    /// </summary>
    [Fact]
    public void Highlighting_a_second_image_returns_the_first_to_the_default_colours()
    {
        var a = WeaponButton("Meteor", 0);
        var b = WeaponButton("Mine", 100);

        ColourController.UISelectImage(a.Button);
        Assert.Equal(MenuFixture.Selected, a.Button.Colour);
        Assert.Equal(MenuFixture.SelectedIcon, a.Icon.Colour);
        ColourController.UISelectImage(b.Button);

        Assert.Equal(MenuFixture.Default, a.Button.Colour);
        Assert.Equal(MenuFixture.DefaultIcon, a.Icon.Colour);
        Assert.Equal(MenuFixture.Selected, b.Button.Colour);
        Assert.Equal(MenuFixture.SelectedIcon, b.Icon.Colour);
        Assert.Same(b.Button, ColourController.SelectedImage);
    }

    /// <summary>
    /// The same call acts as a switch: a second call with the highlighted image resets both of its
    /// colours and leaves SelectedImage null.
    /// </summary>
    [Fact]
    public void Highlighting_the_highlighted_image_again_un_highlights_it()
    {
        var a = WeaponButton("Meteor", 0);

        ColourController.UISelectImage(a.Button);
        ColourController.UISelectImage(a.Button);

        Assert.Equal(MenuFixture.Default, a.Button.Colour);
        Assert.Equal(MenuFixture.DefaultIcon, a.Icon.Colour);
        Assert.Null(ColourController.SelectedImage);
    }

    [Fact]
    public void Clearing_the_highlight_un_highlights_it_and_with_nothing_highlighted_changes_nothing()
    {
        var a = WeaponButton("Meteor", 0);
        // Nothing is highlighted yet, so this call must cope with a null image.
        ColourController.ClearSelectedImage();
        Assert.Null(ColourController.SelectedImage);

        ColourController.UISelectImage(a.Button);
        ColourController.ClearSelectedImage();

        Assert.Equal(MenuFixture.Default, a.Button.Colour);
        Assert.Null(ColourController.SelectedImage);
    }

    /// <summary>
    /// The icon is optional: a missing child must neither throw nor stop the background from being
    /// coloured.
    /// </summary>
    [Fact]
    public void An_image_without_an_icon_child_is_still_highlighted()
    {
        Image plain = _menu.Box("Plain", 0, 0, 80, 80).SceneObject.GetBehaviour<Image>()!;

        ColourController.UISelectImage(plain);

        Assert.Equal(MenuFixture.Selected, plain.Colour);
    }

    [Fact]
    public void A_highlighted_image_that_was_destroyed_is_forgotten()
    {
        var a = WeaponButton("Meteor", 0);
        var b = WeaponButton("Mine", 100);
        ColourController.UISelectImage(a.Button);
        Shatterfield.Engine.Core.SceneObject.Destroy(a.Button.SceneObject);
        // Lets the destruction take effect, so that the next highlight meets a remembered image
        // whose object is gone and must not fail while resetting it.
        _menu.Frames();

        ColourController.UISelectImage(b.Button);

        Assert.Same(b.Button, ColourController.SelectedImage);
    }

    [Fact]
    public void The_palette_shipped_with_the_game_is_complete_and_read_into_the_controller()
    {
        // Reads the file twice, once into a separate palette and once into the controller, so the
        // controller's colours are compared with the file's content and not with numbers copied
        // into the test.
        Assert.True(ColourPalette.TryLoad(ColourPalette.DefaultFile, out ColourPalette shipped));
        Assert.True(_menu.Palette.LoadPalette(ColourPalette.DefaultFile));

        Assert.Equal(shipped["selectedColour"], ColourController.SelectedColour);
        Assert.Equal(shipped["hoverAndSelectedBtnColour"], ColourController.HoverAndSelectedBtnColour);
        Assert.Equal(shipped["invisibleArrowColour"], ColourController.InvisibleArrowColour);
        // The resting and the selected look must be told apart on screen.
        Assert.NotEqual(shipped["defaultColour"], shipped["selectedColour"]);
        Assert.NotEqual(shipped["hoverBtnColour"], shipped["hoverAndSelectedBtnColour"]);
    }

    /// <summary>
    /// Holds all eleven palette entries. Six digits give an opaque colour and eight end with the
    /// alpha, so "#0000FF" reads as (0, 0, 1, 1) and "#FFFFFF00" as (1, 1, 1, 0).
    /// </summary>
    private const string Complete = """
        { "hoverAndSelectedBtnColour": "#FF8000", "hoverBtnColour": "#0000FF", "selectedColour": "#FF0000",
          "selectedIconColour": "#00FF00", "defaultColour": "#333333", "defaultIconColour": "#CCCCCC",
          "allyColour": "#00FFFF", "neutralColour": "#FFFF00", "enemyColour": "#FF0000",
          "visibleArrowColour": "#FFFFFFCC", "invisibleArrowColour": "#FFFFFF00" }
        """;

    /// <summary>
    /// Each row breaks the palette in one way and names the text that the report must contain. A
    /// palette with one valid entry is refused with the first missing name, while the misspelt
    /// "selectedColor" is reported as unknown and not as a missing entry, which points straight at
    /// the typing error.
    /// </summary>
    [Theory]
    [InlineData("", "not valid JSON")]
    [InlineData("{ \"selectedColour\": ", "not valid JSON")]
    [InlineData("[ \"#FF0000\" ]", "must be a JSON object")]
    [InlineData("{ \"selectedColour\": \"#FF0000\" }", "\"hoverAndSelectedBtnColour\" is missing")]
    [InlineData("{ \"selectedColor\": \"#FF0000\" }", "\"selectedColor\" is not a palette colour")]
    [InlineData("{ \"selectedColour\": \"red\" }", "\"selectedColour\" must be a colour text")]
    [InlineData("{ \"selectedColour\": [1, 0, 0, 1] }", "\"selectedColour\" must be a colour text")]
    public void A_broken_palette_is_reported_and_leaves_the_colours_as_they_were(string json, string problem)
    {
        Colour before = ColourController.SelectedColour;

        Assert.False(ColourPalette.TryParse(json, "test palette", out _));

        // One line per failed parse, naming the source given to TryParse and the problem.
        string line = Assert.Single(_menu.Logged, l => l.Contains(ColourPalette.LoadFailurePrefix));
        Assert.Contains("test palette", line);
        Assert.Contains(problem, line);
        Assert.Equal(before, ColourController.SelectedColour);
    }

    [Fact]
    public void A_palette_file_that_cannot_be_opened_is_reported_and_changes_nothing()
    {
        using var folder = new TempFolder();
        string path = folder.File("no-such-palette.json");

        // The path is named but no file is written there, so opening it fails; the result is false
        // and the controller keeps the fixture's colours.
        Assert.False(_menu.Palette.LoadPalette(path));

        Assert.Contains(_menu.Logged, l => l.Contains(ColourPalette.LoadFailurePrefix) && l.Contains(path));
        Assert.Equal(MenuFixture.Selected, ColourController.SelectedColour);
    }

    [Fact]
    public void A_complete_palette_with_notes_reads_every_colour()
    {
        // The text has a single opening brace, so this adds the note once, as the first key. A
        // name with a leading underscore is accepted as a remark, whereas other unknown names make
        // the palette fail.
        string json = Complete.Replace("{", "{ \"_about\": \"notes\", ", StringComparison.Ordinal);

        Assert.True(ColourPalette.TryParse(json, "test palette", out ColourPalette palette));

        Assert.Equal(new Colour(1f, 1f, 1f, 0f), palette["invisibleArrowColour"]);
        Assert.Equal(new Colour(0f, 0f, 1f, 1f), palette["hoverBtnColour"]);
    }
}
