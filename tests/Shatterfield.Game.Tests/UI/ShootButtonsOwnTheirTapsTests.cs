using System.Numerics;
using Quarrin.Weapons;
using Shatterfield.Content.Worlds;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.UI;
using Shatterfield.Game.Tests.Showcase;

namespace Shatterfield.Game.Tests.UI;

/// <summary>
/// While a ship flies, a thumb anywhere on a shoot button fires it: no world button, reset or detonate
/// button lies over any part of the two round buttons, so holding the beam never rebuilds the world.
/// </summary>
[Collection("Engine")]
public sealed class ShootButtonsOwnTheirTapsTests : IDisposable
{
    private readonly HeadlessGame _game;

    public ShootButtonsOwnTheirTapsTests()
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

    [Theory]
    [InlineData("Primary Shoot")]
    [InlineData("Secondary Shoot")]
    public void Every_point_of_a_shoot_button_reaches_that_button_with_a_charge_laid_and_a_ship_flown(string name)
    {
        // A charge laid first brings the detonate button into the same corner as the shoot buttons.
        int at = _game.Engine.Time.FrameCount + 1;
        _game.Input.PressKey(at, Key.Digit2).Tap(at + 5, 640, 330);
        _game.Frames(15);
        at = _game.Engine.Time.FrameCount + 1;
        _game.Input.PressKey(at, Key.Digit9).Tap(at + 5, 900, 300);
        _game.Frames(15);
        Assert.NotNull(WeaponController._controllableShip);
        SceneObject detonate = _game.Engine.Objects.Single(o => o.Name == "Detonate" && !o.IsDestroyed);
        Assert.True(UIGroup.AllowsInteraction(detonate), "the detonate button shows with a charge laid");

        SceneObject button = _game.Engine.Objects.Single(o => o.Name == name && !o.IsDestroyed);
        var ui = UISystem.Of(_game.Engine);
        ui.UpdateLayout();
        Shatterfield.Engine.Rendering.RectF rect = button.GetBehaviour<UIRect>()!.ScreenRect;
        // The button is drawn as a ring; its disc is what a thumb aims at.
        float radius = 0.46f * MathF.Min(rect.Width, rect.Height);
        Vector2 centre = new(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
        var taken = new List<string>();
        const int Steps = 12;
        for (int i = 0; i <= Steps; i++)
        for (int j = 0; j <= Steps; j++)
        {
            var point = centre + new Vector2(-radius + 2f * radius * i / Steps, -radius + 2f * radius * j / Steps);
            if (Vector2.Distance(point, centre) > radius) continue;
            SceneObject? top = ui.CastTop(point);
            if (top == null || IsWithin(top, button)) continue;
            taken.Add($"{top.Name} at ({point.X:F0}, {point.Y:F0})");
        }
        Assert.True(taken.Count == 0, $"{name} ({rect.X:F0}, {rect.Y:F0}, {rect.Width:F0} x {rect.Height:F0}) lies under: {string.Join(", ", taken.Distinct().Take(6))}");
    }

    private static bool IsWithin(SceneObject hit, SceneObject button)
    {
        for (SceneObject? o = hit; o != null; o = o.Parent)
            if (ReferenceEquals(o, button)) return true;
        return false;
    }
}
