/*
 * Clicks the world buttons and the reset button and follows the result in three places: the
 * OnChangeScene event, the active world and the marked button. A GameUIField builds the UI over
 * the worlds that World describes, and clicks go to a button's centre on the screen. A world
 * button works in two steps: the click counts and normal speed returns at once, while the world
 * changes 0.4 seconds later, so the tests let time pass before they check. The reset button needs
 * no such wait.
 */
using Quarrin.Core;
using Quarrin.SceneManagement;
using Shatterfield.Content.GameUI;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.UI;
using Shatterfield.Game.Tests.Weapons;

namespace Shatterfield.Game.Tests.Scenes;

/// <summary>The world buttons and the reset button over a world switch with three small worlds, one of them a creation world.</summary>
[Collection("Engine")]
public sealed class WorldButtonTests : IDisposable
{
    /// <summary>
    /// Describes a world as a template that is run for each build: its settings decide the UI mode,
    /// and a child rock gives it some content. It is static because the field initialiser below
    /// uses it, and initialisers cannot call instance methods.
    /// </summary>
    private static Template World(string name, SceneUIType mode = SceneUIType.Destruction) =>
        new(name, o =>
        {
            o.AddBehaviour<SceneSettings>(s => s.uiType = mode);
            new SceneObject(o.Engine, name + " rock").SetParent(o, keepWorldPlacement: false);
        });

    private readonly GameUIField _field = new(worlds: [World("Alpha"), World("Beta"), World("Canvas", SceneUIType.Creation)]);
    private readonly List<string> _switches = new();
    private readonly GameSceneController.ChangeSceneHandler _heard;

    public WorldButtonTests()
    {
        _heard = name => _switches.Add(name);
        // Field initialisers run before this body, so Alpha is already open by now and _switches
        // records only later changes.
        GameSceneController.OnChangeScene += _heard;
    }

    public void Dispose() => _field.Dispose();

    private GameUIElements Game => _field.Game;

    private UIButtonSelectScene Button(string world) => Game.WorldButtons.Single(b => b.scene!.Name == world);

    /// <summary>
    /// Goes through a real click at the button's place on the screen, so a button that takes no
    /// clicks is not pressed either.
    /// </summary>
    private void Press(UIButtonSelectScene button) => _field.Click(GameUIField.CentreOf(button));

    /// <summary>
    /// The mark on the selected button is nothing but the colour of its image.
    /// </summary>
    private static Shatterfield.Engine.Rendering.Colour ColourOf(UIButtonSelectScene button) => button.SceneObject.GetBehaviour<Image>()!.Colour;

    [Fact]
    public void The_first_world_opens_with_its_button_marked()
    {
        Assert.Equal("Alpha", GameSceneController.ActiveScene!.Name);
        Assert.Same(Button("Alpha"), GameUI.SelectedScene);
        Assert.Equal(ColourController.SelectedColour, ColourOf(Button("Alpha")));
        Assert.Equal(ColourController.DefaultColour, ColourOf(Button("Beta")));
    }

    [Fact]
    public void A_world_button_clicks_at_once_and_switches_the_world_and_the_mark_0_4_s_later()
    {
        int clicks = 0;
        // Kept in a variable so that the same delegate can be taken off the static event again.
        Quarrin.UI.UIButton.UIButtonPressedHandler count = () => clicks++;
        Quarrin.UI.UIButton.onUIButtonPressedE += count;
        try
        {
            Press(Button("Beta"));
        }
        finally
        {
            Quarrin.UI.UIButton.onUIButtonPressedE -= count;
        }
        Assert.Equal(1, clicks);
        // The click has been counted, but the world and the mark must not have moved yet.
        Assert.Empty(_switches);
        Assert.Same(Button("Alpha"), GameUI.SelectedScene);

        _field.Seconds(0.4);
        Assert.Equal(["Beta"], _switches);
        Assert.Equal("Beta", GameSceneController.ActiveScene!.Name);
        Assert.Same(Button("Beta"), GameUI.SelectedScene);
        Assert.Equal(ColourController.SelectedColour, ColourOf(Button("Beta")));
        Assert.Equal(ColourController.DefaultColour, ColourOf(Button("Alpha")));
    }

    [Fact]
    public void A_world_button_pressed_while_paused_brings_normal_speed_back_and_still_switches()
    {
        _field.Engine.Time.TimeScale = 0f;
        Press(Button("Beta"));
        // Normal speed is back before the world changes, so the delay can also run out when the
        // game was paused.
        Assert.Equal(1f, _field.Engine.Time.TimeScale);
        _field.Seconds(0.5);
        Assert.Equal("Beta", GameSceneController.ActiveScene!.Name);
    }

    [Fact]
    public void The_shown_worlds_button_rebuilds_it_and_stays_marked_and_a_double_press_switches_once()
    {
        SceneObject before = GameSceneController.ActiveScene!;
        Press(Button("Alpha"));
        // Falls within the 0.4 seconds of the first press, so it must not queue a second switch.
        Press(Button("Alpha"));
        _field.Seconds(0.6);

        Assert.Equal(["Alpha"], _switches);
        // The name stays Alpha, so only the object shows the rebuild: a new one is active and the
        // old one is destroyed.
        Assert.NotSame(before, GameSceneController.ActiveScene);
        Assert.True(before.IsDestroyed);
        Assert.Same(Button("Alpha"), GameUI.SelectedScene);
        Assert.Equal(ColourController.SelectedColour, ColourOf(Button("Alpha")));
    }

    [Fact]
    public void A_world_shown_by_a_key_moves_the_mark_to_its_button()
    {
        // Calls the switch directly, past the button and its delay, so a single frame is enough
        // for the mark to follow.
        GameSceneController.ChangeScene(Button("Beta").scene);
        _field.Frames(1);
        Assert.Same(Button("Beta"), GameUI.SelectedScene);
        Assert.Equal(ColourController.DefaultColour, ColourOf(Button("Alpha")));
    }

    [Fact]
    public void The_creation_world_switches_the_UI_to_creation_mode_and_a_star_system_switches_it_back()
    {
        Press(Button("Canvas"));
        _field.Seconds(0.5);
        Assert.Equal(GameUI.UIType.Creation, Game.Modes.currentUI);
        // Creation mode hides the palette but not the world buttons.
        Assert.False(Game.Palette.SceneObject.ActiveInHierarchy);
        Assert.True(Button("Alpha").SceneObject.ActiveInHierarchy, "the world buttons stay to leave the creation world by");

        Press(Button("Alpha"));
        _field.Seconds(0.5);
        Assert.Equal(GameUI.UIType.Destruction, Game.Modes.currentUI);
        Assert.True(Game.Palette.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_reset_button_rebuilds_the_world_shown_at_normal_speed()
    {
        Press(Button("Beta"));
        _field.Seconds(0.5);
        SceneObject before = GameSceneController.ActiveScene!;
        _field.Engine.Time.TimeScale = 0.25f;

        _field.Click(GameUIField.CentreOf(Game.ResetButton!));

        Assert.Equal(1f, _field.Engine.Time.TimeScale);
        // The first entry comes from the button press, the second from the reset, which reports a
        // switch to the same world.
        Assert.Equal(["Beta", "Beta"], _switches);
        Assert.NotSame(before, GameSceneController.ActiveScene);
        Assert.Equal("Beta", GameSceneController.ActiveScene!.Name);
        Assert.Same(Button("Beta"), GameUI.SelectedScene);
    }

    [Fact]
    public void Hide_UI_fades_the_world_buttons_and_the_reset_button_too()
    {
        _field.Click(GameUIField.CentreOf(Game.HideButton));
        _field.Seconds(0.6);
        // The fade acts on the group of the column that holds the buttons, not on each button.
        UIGroup column = Button("Alpha").SceneObject.Parent!.GetBehaviour<UIGroup>()!;
        Assert.Equal(0f, column.Alpha);

        Press(Button("Beta"));
        // Longer than the 0.4 second delay, so a press that got through the faded button would
        // have switched by now.
        _field.Seconds(0.5);
        Assert.Empty(_switches);
    }

    [Fact]
    public void A_callback_reset_rebuilds_the_world_and_without_a_world_switch_asks_the_scene_controller_to_reload()
    {
        // A reset made only for this test and called directly, as a callback would do it.
        var reset = new SceneObject(_field.Engine, "Reset").AddBehaviour<UIReset>();
        var reloads = new List<SceneController.SceneName>();
        UIReset.ResetSceneHandler reload = s => reloads.Add(s);
        UIReset.onResetSceneE += reload;
        try
        {
            reset.OnButtonClickReset();
            Assert.Equal(["Alpha"], _switches);
            Assert.Empty(reloads);

            // Takes the world switch away. The frame after it completes the removal, and the next
            // reset has to ask for a reload of the whole scene.
            SceneObject.Destroy(GameSceneController.instance!.SceneObject);
            _field.Frames(1);
            reset.OnButtonClickReset();
            // The list was empty up to here, so this one request comes from the second reset.
            Assert.Equal([SceneController.SceneName.Game], reloads);
        }
        finally
        {
            UIReset.onResetSceneE -= reload;
        }
    }
}
