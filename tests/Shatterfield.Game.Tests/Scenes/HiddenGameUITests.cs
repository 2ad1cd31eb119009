using System.Numerics;
using Shatterfield.Content.Worlds;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.UI;
using Shatterfield.Game.Tests.Showcase;

namespace Shatterfield.Game.Tests.Scenes;

/// <summary>
/// The hide button in the real game scene: once the UI has faded, nothing but the hide button is left
/// to see or to catch a tap, the faction toggles along the top edge included.
/// </summary>
[Collection("Engine")]
public sealed class HiddenGameUITests : IDisposable
{
    private readonly HeadlessGame _game;

    public HiddenGameUITests()
    {
        StaticState.ResetAll();
        _game = new HeadlessGame(1, GameScene.SceneName);
        _game.Frames(30);
    }

    public void Dispose()
    {
        _game.Dispose();
        StaticState.ResetAll();
    }

    [Fact]
    public void With_the_ui_hidden_only_the_hide_button_shows_or_catches_a_tap_anywhere_on_the_screen()
    {
        UISystem ui = UISystem.Of(_game.Engine);
        SceneObject hide = _game.Engine.Objects.Single(o => o.Name == "Hide UI" && !o.IsDestroyed);
        SceneObject toggles = _game.Engine.Objects.Single(o => o.Name == "Faction Toggles" && !o.IsDestroyed);
        Assert.NotEmpty(toggles.Children);
        Assert.Equal(1f, Opacity(toggles.Children[0]));

        Vector2 centre = hide.GetBehaviour<UIRect>()!.ScreenRect.Centre;
        _game.Input.Tap(_game.Engine.Time.FrameCount + 1, centre.X, ui.ScreenSize.Y - centre.Y);
        _game.Frames(45);

        foreach (SceneObject toggle in toggles.Children)
            Assert.True(Opacity(toggle) == 0f, $"{toggle.Name} still shows at {Opacity(toggle):F2} with the UI hidden");
        var caught = new SortedSet<string>(StringComparer.Ordinal);
        const int Columns = 64, Rows = 36;
        for (int i = 0; i < Columns; i++)
        for (int j = 0; j < Rows; j++)
        {
            var point = new Vector2((i + 0.5f) * ui.ScreenSize.X / Columns, (j + 0.5f) * ui.ScreenSize.Y / Rows);
            SceneObject? top = ui.CastTop(point);
            if (top != null && !IsWithin(top, hide)) caught.Add(top.Name);
        }
        Assert.True(caught.Count == 0, "still catching taps with the UI hidden: " + string.Join(", ", caught));
    }

    // What the player sees of an element: its groups' opacities multiplied up to the canvas.
    private static float Opacity(SceneObject element)
    {
        float alpha = 1f;
        for (SceneObject? o = element; o != null; o = o.Parent)
            foreach (SceneBehaviour b in o.Behaviours)
                if (b is UIGroup { IsActiveAndEnabled: true } group) alpha *= group.Alpha;
        return alpha;
    }

    private static bool IsWithin(SceneObject hit, SceneObject button)
    {
        for (SceneObject? o = hit; o != null; o = o.Parent)
            if (ReferenceEquals(o, button)) return true;
        return false;
    }
}
