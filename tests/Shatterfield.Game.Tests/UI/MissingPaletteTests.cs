/*
 * Checks that the UI still works when the scene has no ColourController, or has one whose palette
 * file cannot be read. The fixture is made with withPalette false, so it destroys its own
 * controller before a test starts, and tests that need one add it themselves. The static members
 * of ColourController are then read as widgets would read them, and the log is checked for a
 * single report.
 */
using Quarrin.Core;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.UI;
using Shatterfield.Testing;

namespace Shatterfield.Game.Tests.UI;

/// <summary>A scene whose menus carry no palette yet.</summary>
[Collection("Engine")]
public sealed class MissingPaletteTests : IDisposable
{
    private readonly MenuFixture _bare = new(withPalette: false);

    public MissingPaletteTests() => _bare.Frames();

    public void Dispose() => _bare.Dispose();

    [Fact]
    public void Showing_and_hiding_panels_works_without_a_palette_in_the_scene()
    {
        UIGroup group = _bare.Box("Panel", 0, 0, 100, 100).SceneObject.AddBehaviour<UIGroup>();

        ColourController.SetCanvas(group, false);
        Assert.Equal(0f, group.Alpha);
        ColourController.SetCanvasAlpha(group, 0.5f);
        Assert.Equal(0.5f, group.Alpha);
        // A null group must be accepted; the test passes here simply by not throwing.
        ColourController.SetCanvas(null, true);
    }

    /// <summary>
    /// Two colour reads and a highlight call with a null image all happen without a palette, yet
    /// only one line may be logged, or a whole menu of widgets would flood the log.
    /// </summary>
    [Fact]
    public void Without_a_palette_the_colours_read_white_and_the_missing_palette_is_reported_once()
    {
        using var log = new LogRecorder(mentioning: "no ColourController");

        Assert.Equal(Colour.White, ColourController.SelectedColour);
        Assert.Equal(Colour.White, ColourController.EnemyColour);
        ColourController.UISelectImage(null);

        Assert.Single(log.Lines);
    }

    [Theory]
    [InlineData("missing", null)]
    [InlineData("not JSON", "{ \"selectedColour\": ")]
    [InlineData("a bad colour", "{ \"selectedColour\": \"red\" }")]
    public void A_palette_file_that_cannot_be_read_is_reported_once_however_many_widgets_read_it_and_the_ui_keeps_the_built_in_colours(string why, string? text)
    {
        using var folder = new TempFolder();
        string name = $"palette-{why.Replace(' ', '-')}.json";
        // A null text means that no file is written: the path is only named, which gives the
        // missing-file case.
        string path = text != null ? folder.Write(name, text) : folder.File(name);
        using var log = new LogRecorder();
        var widgets = new List<Image>();
        // As a scene builds its menus: the controller first, then the widgets, each taking its colours at once.
        _bare.Engine.BeginBuild();
        new SceneObject(_bare.Engine, "Palette").AddBehaviour<ColourController>(c => c.paletteFile = path);
        // Creates many readers of the same broken palette, so a report made per read would give
        // far more than the one line allowed below.
        for (int i = 0; i < 34; i++)
            widgets.Add(_bare.Box($"Button {i}", i * 10, 0, 10, 10).SceneObject.GetBehaviour<Image>()!);
        foreach (Image image in widgets) image.Colour = ColourController.DefaultColour;
        _bare.Engine.EndBuild();
        _bare.Frames(3);

        // The one line must name the file and say what happens to the colours, so that a reader of
        // the log can act on it.
        string line = Assert.Single(log.Lines, l => l.Message.Contains(ColourPalette.LoadFailurePrefix)).Message;
        Assert.Contains(path, line);
        Assert.EndsWith("the UI keeps the colours it has.", line);
        // A controller with an unreadable file is still a controller, so the missing-palette
        // report must not appear as well.
        Assert.DoesNotContain(_bare.Logged, l => l.Contains("no ColourController"));
        ColourPalette builtIn = ColourPalette.BuiltIn();
        Assert.All(widgets, w => Assert.Equal(builtIn["defaultColour"], w.Colour));
        Assert.Equal(builtIn["selectedColour"], ColourController.SelectedColour);
    }

    /// <summary>
    /// The colours exist twice, in code and in the shipped file. Changing one without the other
    /// fails here, and would make the game look different whenever the file could not be read.
    /// </summary>
    [Fact]
    public void The_built_in_colours_are_those_of_the_palette_shipped_with_the_game()
    {
        Assert.True(ColourPalette.TryLoad(ColourPalette.DefaultFile, out ColourPalette shipped));

        Assert.Equal(shipped.Colours, ColourPalette.BuiltIn().Colours);
    }

    [Fact]
    public void A_palette_named_on_the_controller_is_read_when_it_is_created()
    {
        // LoadPalette is not called here: naming the file while the behaviour is being added has
        // to be enough, and the new controller must also become the static instance.
        var controller = new SceneObject(_bare.Engine, "Palette")
            .AddBehaviour<ColourController>(c => c.paletteFile = ColourPalette.DefaultFile);
        ColourPalette.TryLoad(ColourPalette.DefaultFile, out ColourPalette shipped);

        Assert.Same(controller, ColourController.instance);
        Assert.Equal(shipped["allyColour"], ColourController.AllyColour);
    }
}
