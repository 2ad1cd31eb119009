/*
 * Switches the built game UI between destruction and creation mode and checks which elements show,
 * what happens to the chosen weapon and what is left when the UI is destroyed. GameUIField builds
 * the UI afresh for each test and counts placed weapons; clicks go through it, while mode switches
 * go through the static GameUI.SetUI or the instance in Modes. Frames are stepped after a change
 * so that it has taken effect before it is checked.
 */
using System.Numerics;
using Quarrin.Weapons;
using Shatterfield.Engine.Core;
using Shatterfield.Game.Tests.Weapons;
using Shatterfield.Testing;

namespace Shatterfield.Game.Tests.Scenes;

/// <summary>The game UI switching between destruction and creation mode, over the built game UI.</summary>
[Collection("Engine")]
public sealed class GameUIModeTests : IDisposable
{
    private readonly GameUIField _field = new();

    public void Dispose() => _field.Dispose();

    private GameUI Modes => _field.Game.Modes;

    /// <summary>
    /// A tap here with a weapon chosen places one, as the test of closing the creation tools shows,
    /// so a count of 0 in creation mode comes from the mode and not from the spot.
    /// </summary>
    private static readonly Vector2 OpenSpace = new(900f, 420f);

    /// <summary>What each mode shows: true where the element is active in that mode.</summary>
    public static TheoryData<GameUI.UIType[], bool> Sequences => new()
    {
        { new[] { GameUI.UIType.Creation }, false },
        { new[] { GameUI.UIType.Destruction }, true },
        { new[] { GameUI.UIType.Creation, GameUI.UIType.Destruction }, true },
        { new[] { GameUI.UIType.Destruction, GameUI.UIType.Creation, GameUI.UIType.Creation }, false },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Each_mode_shows_its_own_elements_and_hides_the_others(GameUI.UIType[] switches, bool destructionShown)
    {
        // Runs the whole sequence and judges just the end state, so the last switch must win. The
        // sequences include choosing the starting mode again and choosing creation twice in a row.
        foreach (GameUI.UIType type in switches) GameUI.SetUI(type);
        _field.Frames(1);

        Assert.Equal(switches[^1], Modes.currentUI);
        SceneObject[] destruction = { _field.Game.Palette.SceneObject, _field.Game.Detonate.SceneObject, _field.Game.ExitControl.SceneObject, _field.Game.Arrows.SceneObject };
        foreach (SceneObject element in destruction)
            Assert.True(element.ActiveInHierarchy == destructionShown, $"\"{element.Name}\" active {element.ActiveInHierarchy} in {switches[^1]} mode");
        // The creation tools must be the exact opposite of the destruction elements, so the two
        // sets are never shown together.
        Assert.Equal(!destructionShown, _field.Game.CreationTools.ActiveInHierarchy);
        // The controls of both modes stay.
        foreach (SceneObject common in new[] { _field.Game.HideButton.SceneObject, _field.Game.MenuButton.SceneObject, _field.Game.SoundButton.SceneObject })
            Assert.True(common.ActiveInHierarchy, $"\"{common.Name}\" stays in {switches[^1]} mode");
    }

    [Fact]
    public void The_game_UI_starts_in_destruction_mode_with_the_creation_tools_hidden()
    {
        Assert.Equal(GameUI.UIType.Destruction, Modes.currentUI);
        Assert.True(_field.Game.Palette.SceneObject.ActiveInHierarchy);
        Assert.False(_field.Game.CreationTools.ActiveInHierarchy);
    }

    [Fact]
    public void Creation_mode_drops_the_chosen_weapon_so_a_tap_places_nothing_and_the_palette_spot_lets_taps_through()
    {
        _field.OpenWindow();
        _field.Click(GameUIField.CentreOf(_field.Game.ToggleFor("Meteor")!));
        // A weapon has to be chosen first, or finding none after the switch would prove nothing.
        Assert.NotNull(WeaponController._selectedWeapon);

        GameUI.SetUI(GameUI.UIType.Creation);
        _field.Click(OpenSpace);
        // The palette button is hidden now, but its position can still be worked out; a tap there
        // must neither choose a weapon nor place one.
        _field.Click(GameUIField.CentreOf(_field.Game.WindowButtons[0]));

        Assert.Null(WeaponController._selectedWeapon);
        Assert.Equal(0, _field.Placed);
    }

    [Fact]
    public void Closing_the_creation_tools_brings_the_palette_back_and_it_works_again()
    {
        GameUI.SetUI(GameUI.UIType.Creation);
        _field.Frames(2);
        // Leaves creation mode through the tools' own closing method and not through SetUI, so
        // this covers the second way back.
        Modes.CloseCreationTools();
        _field.Frames(2);

        Assert.Equal(GameUI.UIType.Destruction, Modes.currentUI);
        _field.OpenWindow();
        _field.Click(GameUIField.CentreOf(_field.Game.ToggleFor("Mine")!));
        _field.Click(OpenSpace);
        Assert.Equal(1, _field.Placed);
    }

    [Fact]
    public void Without_worlds_there_are_no_world_buttons_and_no_reset_that_could_do_nothing()
    {
        // The default field offers no worlds, so the world buttons, their "Worlds" object and the
        // reset button must be absent, not merely hidden.
        Assert.Empty(_field.Game.WorldButtons);
        Assert.Null(_field.Game.ResetButton);
        Assert.DoesNotContain(_field.Engine.Objects, o => o.Name == "Worlds" && !o.IsDestroyed);
        Assert.Null(GameUI.SelectedScene);
    }

    [Fact]
    public void The_indicator_parents_are_published_and_forgotten_with_the_game_UI()
    {
        Assert.Same(_field.Game.Indicators, GameUI.IndicatorParentT);
        // The icon parent is the first child of the indicators, so the order in which those
        // children are created matters.
        Assert.Same(_field.Game.Indicators.Children[0], GameUI.IconParentT);

        SceneObject.Destroy(_field.Game.Root);
        // Destruction is completed by the frame that follows, so the statics are checked after it.
        _field.Frames(1);
        Assert.Null(GameUI.IndicatorParentT);
        Assert.Null(GameUI.IconParentT);
        Assert.False(GameUI.instanceExists);
    }

    [Fact]
    public void Without_a_game_UI_a_mode_switch_warns_and_changes_nothing()
    {
        SceneObject.Destroy(_field.Game.Root);
        _field.Frames(1);
        // Recording starts after the UI is gone, so a warning found below comes from the switch
        // and not from the teardown.
        using var log = new LogRecorder();

        GameUI.SetUI(GameUI.UIType.Creation);

        Assert.Contains(log.Warnings, w => w.Contains("Creation", StringComparison.Ordinal));
    }
}
