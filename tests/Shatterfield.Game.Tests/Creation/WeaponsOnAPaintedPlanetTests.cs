/*
 * Paints a planet in a headless game and tries the palette weapons on it through keys, taps and
 * drags. The constructor does the set-up both tests share, up to the painted world being ready for
 * weapons. A test then picks a weapon with Choose, turns world positions into input pixels with
 * PixelsOf, and looks for the result through Live or in the log.
 */
using System.Numerics;
using Quarrin.Weapons;
using Shatterfield.Content.Worlds;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.Rendering;
using Shatterfield.Game.Tests.Showcase;
using Shatterfield.Testing;

namespace Shatterfield.Game.Tests.Creation;

/// <summary>After "Make it a planet" the creation world is a world to wreck like the others: every palette weapon works there.</summary>
[Collection("Engine")]
public sealed class WeaponsOnAPaintedPlanetTests : IDisposable
{
    private readonly LogRecorder _log = new();
    private readonly HeadlessGame _game = new(seed: 3, scene: GameScene.SceneName);

    public WeaponsOnAPaintedPlanetTests()
    {
        _game.Frames(5);
        _game.Input.PressKey(Next, Key.F5);
        _game.Frames(150);
        // The first visit's help pages are read to the end, as a player would, so they no longer cover the world.
        QueuedOverlayController overlay = QueuedOverlayController.instance!;
        foreach (SceneObject page in overlay._queuedOverlay)
        {
            // Single throws unless the page has exactly one child named "Next", so a changed page
            // layout stops the set-up here.
            Vector2 next = page.Children.Single(c => c.Name == "Next").GetBehaviour<Shatterfield.Engine.UI.UIRect>()!.ScreenRect.Centre;
            // The rectangle's y runs from the bottom and the input's from the top, so a centre at
            // y 100 is tapped at 620.
            _game.Input.Tap(Next, next.X, 720 - next.Y);
            _game.Frames(5);
        }
        _game.Input.Drag(Next, 560, 360, 720, 360, 40);
        // These 60 frames outlast the drag's 40, so the stroke is finished before Enter is
        // pressed.
        _game.Frames(60);
        _game.Input.PressKey(Next, Key.Enter);
        _game.Frames(10);
    }

    public void Dispose()
    {
        _game.Dispose();
        _log.Dispose();
        StaticState.ResetAll();
    }

    private int Next => _game.Engine.Time.FrameCount + 1;

    /// <summary>
    /// Gives input pixels for a point on the z = 0 plane. The camera's y runs upwards and the
    /// input's downwards: with a height of 720, a screen y of 500 becomes 220.
    /// </summary>
    private static Vector2 PixelsOf(Vector2 world)
    {
        Camera camera = CameraControl._camera!;
        Vector3 screen = camera.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(screen.X, camera.PixelHeight - screen.Y);
    }

    /// <summary>
    /// Entries already destroyed or waiting to be are left out, so a weapon that appeared and was
    /// removed at once does not count.
    /// </summary>
    private static List<Weapon> Live(string name) =>
        Weapon._weapons.Where(w => SceneBehaviour.Exists(w) && !w.SceneObject.IsDestroyPending && w.Name == name).ToList();

    private Template Choose(Key key)
    {
        _game.Input.PressKey(Next, key);
        _game.Frames(3);
        // Fails here if the key selected nothing, before a tap could be blamed for it.
        return Assert.IsType<Template>(WeaponController._selectedWeapon);
    }

    private void Tap(Vector2 world)
    {
        Vector2 p = PixelsOf(world);
        _game.Input.Tap(Next, p.X, p.Y);
        _game.Frames(3);
    }

    // Aimed weapons are dragged towards the painted planet at the centre; the others are tapped in open space above it.
    [Theory]
    [InlineData(Key.Digit1, true)]
    [InlineData(Key.Digit2, false)]
    [InlineData(Key.Digit3, false)]
    [InlineData(Key.Digit4, true)]
    [InlineData(Key.Digit5, false)]
    [InlineData(Key.Digit6, false)]
    [InlineData(Key.Digit7, true)]
    [InlineData(Key.Digit8, false)]
    [InlineData(Key.Digit9, false)]
    public void Each_palette_weapon_comes_into_play_and_stays_on_a_painted_planet(Key key, bool dragged)
    {
        Assert.Equal(PaintPlanetWorld.WorldName, GameSceneController.ActiveScene!.Name);
        Assert.Equal(GameUI.UIType.Destruction, GameUI.instance!.currentUI);
        Template weapon = Choose(key);

        if (dragged)
        {
            Vector2 from = PixelsOf(new Vector2(70f, 50f)), to = PixelsOf(Vector2.Zero);
            _game.Input.Drag(Next, from.X, from.Y, to.X, to.Y, 10);
            // Three frames more than the drag's 10, so the release has been played too.
            _game.Frames(13);
        }
        else
        {
            Tap(new Vector2(0f, 70f));
        }
        _game.Frames(20);

        // The && binds tighter than the ||, so only Digit5 may pass with live missiles in place of
        // a weapon of its own name.
        Assert.True(Live(weapon.Name).Count > 0 || key == Key.Digit5 && Live(Shatterfield.Content.Weapons.ProjectileTemplates.MissileName).Count > 0,
            $"{weapon.Name} is not in play; the log says: {string.Join(" | ", _log.Warnings)}");
        Assert.DoesNotContain(_log.Warnings, w => w.Contains("play-area border", StringComparison.Ordinal));
        Assert.Empty(_log.Errors);
    }

    // A world whose border is gone is the case a ship met here before the creation world had one: refused in silence.
    [Fact]
    public void A_flown_ship_with_no_border_round_it_is_refused_with_one_line_in_the_log_however_often_it_is_launched()
    {
        SceneObject border = GameSceneController.ActiveScene!.Children.Single(c => c.Name == "Play Area Border");
        SceneObject.Destroy(border);
        // Lets the destruction finish, so the border is gone before the ship is chosen.
        _game.Frames(2);
        Template ship = Choose(Key.Digit9);

        Tap(new Vector2(0f, 70f));
        // A second launch from another spot; Single below fails if it adds a warning of its own.
        Tap(new Vector2(20f, 70f));
        _game.Frames(5);

        Assert.Empty(Live(ship.Name));
        Assert.Single(_log.Warnings, w => w.Contains(ship.Name, StringComparison.Ordinal) && w.Contains("outside the play-area border", StringComparison.Ordinal));
    }
}
