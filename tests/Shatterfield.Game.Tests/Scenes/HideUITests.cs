/*
 * Checks that pressing the hide button fades the palette and version text out, that pressing it
 * again brings the palette back, and that the hidden palette lets taps through to the world. The
 * tests click through GameUIField, move its time on with Seconds and then read the palette's
 * UIGroup and the current layout. xUnit makes a new instance of the class for each test, so every
 * test works on its own field.
 */
using Quarrin.Core;
using Quarrin.UI;
using Quarrin.Weapons;
using Shatterfield.Content.GameUI;
using Shatterfield.Engine.UI;
using Shatterfield.Game.Tests.Weapons;

namespace Shatterfield.Game.Tests.Scenes;

/// <summary>The hide-UI button fading the palette and the version text out and back in.</summary>
[Collection("Engine")]
public sealed class HideUITests : IDisposable
{
    private readonly GameUIField _field = new();

    public void Dispose() => _field.Dispose();

    private UIGroup Palette => _field.Game.Palette;

    private UIGroup VersionGroup => _field.Game.Version.SceneObject.GetBehaviour<UIGroup>()!;

    private void PressHide() => _field.Click(GameUIField.CentreOf(_field.Game.HideButton));

    [Fact]
    public void Hide_fades_the_palette_out_in_half_a_second_and_a_second_press_brings_it_back()
    {
        PressHide();
        // This wait lands mid-fade, and the wide range below leaves the shape of the curve open.
        // With the 0.4 s that follow it makes 0.6 s, just past the half second of the fade.
        _field.Seconds(0.2);
        Assert.InRange(Palette.Alpha, 0.05f, 0.95f);
        Assert.True(Palette.Interactable, "the palette stays usable while fading out");
        _field.Seconds(0.4);
        Assert.Equal(0f, Palette.Alpha);
        Assert.Equal(0f, VersionGroup.Alpha);
        Assert.False(Palette.Interactable || Palette.BlocksPointer);
        Assert.Equal(ColourController.SelectedColour, _field.Game.HideButton.SceneObject.GetBehaviour<Image>()!.Colour);

        PressHide();
        _field.Seconds(0.2);
        // Usability changes at the end of a fade in both directions: going out it is dropped at
        // alpha 0, coming back it is restored at alpha 1.
        Assert.False(Palette.Interactable, "the palette becomes usable only once fully back");
        _field.Seconds(0.4);
        Assert.Equal(1f, Palette.Alpha);
        Assert.True(Palette.Interactable && Palette.BlocksPointer);
        Assert.Equal(ColourController.DefaultColour, _field.Game.HideButton.SceneObject.GetBehaviour<Image>()!.Colour);
    }

    [Fact]
    public void While_hidden_a_tap_on_the_palette_button_reaches_the_world()
    {
        // With a weapon selected, a click that gets past the hidden button is counted in Placed.
        WeaponController.SelectWeapon(_field.TemplateOf("Meteor"));
        PressHide();
        _field.Seconds(0.6);
        _field.Click(GameUIField.CentreOf(_field.Game.WindowButtons[0]));
        Assert.Equal(1, _field.Placed);
        Assert.False(_field.Game.Windows[0].CheckOpen());
    }

    [Fact]
    public void A_second_press_during_the_fade_is_ignored_without_a_click()
    {
        int clicks = 0;
        // Kept in a variable so that the same delegate can be removed below; the event is static,
        // so a handler left on it could outlive this test.
        UIButton.UIButtonPressedHandler count = () => clicks++;
        UIButton.onUIButtonPressedE += count;
        try
        {
            PressHide();
            PressHide();
        }
        finally
        {
            UIButton.onUIButtonPressedE -= count;
        }
        // Waiting out the fade shows that the second press was dropped rather than queued, since a
        // queued one would have turned the layout back.
        _field.Seconds(0.6);
        Assert.Equal(1, clicks);
        Assert.Equal(UIHideElements.UILayout.Hide, _field.Game.HideElements.CurrentLayout);
    }

    [Fact]
    public void Hide_keeps_running_while_the_game_is_paused()
    {
        // At scale 0 scaled time stands still, so the alpha can only reach 0 if the fade runs on
        // unscaled time.
        _field.Engine.Time.TimeScale = 0f;
        PressHide();
        _field.Seconds(0.6);
        Assert.Equal(0f, Palette.Alpha);
    }

    [Fact]
    public void Only_layout_0_changes_anything()
    {
        _field.Game.HideElements.SetLayout(1);
        _field.Seconds(0.6);
        Assert.Equal(UIHideElements.UILayout.Default, _field.Game.HideElements.CurrentLayout);
        Assert.Equal(1f, Palette.Alpha);
    }

    [Fact]
    public void The_version_text_names_the_games_version()
    {
        Assert.StartsWith("v", _field.Game.Version.Text);
        Assert.Matches(@"^v\d+\.\d+", _field.Game.Version.Text);
    }
}
