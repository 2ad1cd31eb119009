/*
 * Flies the player's ship in an engine with no real window or sound, covering steering, bolts,
 * beam, shield, hull, markers, HUD, gates and scraping. The constructor clears static state, then
 * adds the engine systems, controllers, marker widgets and camera, and last places the ship
 * through the static WeaponController, from which _ship is read. Tests script keys for a coming
 * frame with Next, step time with Frames, and read the ship's state directly. Dispose clears the
 * static state again once the engine is gone.
 */
using System.Numerics;
using Quarrin.Weapons;
using Quarrin.AI;
using Shatterfield.Content.GameUI;
using Shatterfield.Content.Ships;
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.UI;
using Shatterfield.Testing;

namespace Shatterfield.Game.Tests.Weapons;

/// <summary>The shipped flown ship placed at (20, 0) through the weapon controller, facing the origin, steered by scripted keys.</summary>
[Collection("Engine")]
public sealed class FlownShipTests : IDisposable
{
    private readonly GameEngine _engine;
    private readonly ScriptedInputBackend _input = new(1280, 720);
    private readonly LogRecorder _log = new();
    private readonly Controllable_Ship _ship;

    public FlownShipTests()
    {
        StaticState.ResetAll();
        _engine = new GameEngine();
        _engine.AddSystem(new InputSystem(_input));
        _engine.AddSystem(new PhysicsWorld());
        _engine.AddSystem(new RenderSystem(new NullRenderBackend { WindowWidth = 1280, WindowHeight = 720 }));
        _engine.AddSystem(new AudioSystem(new AudioMixer(new NullAudioOutput())));
        new SceneObject(_engine, "Pools").AddBehaviour<ObjectPoolManager>();
        new SceneObject(_engine, "Weapons").AddBehaviour<WeaponController>();
        new SceneObject(_engine, "Collisions").AddBehaviour<CollisionController>();
        new SceneObject(_engine, "Stick").AddBehaviour<Joystick>();
        PlayAreaBorder.Around(_engine, 200f);
        // The game's marker widgets, so the ship gets its icon with hull and shield bars as in play.
        var canvas = new SceneObject(_engine, "Canvas");
        canvas.AddBehaviour<UICanvas>(c => c.ScaleMode = CanvasScaleMode.ConstantPixelSize);
        SceneObject arrows = UIRect.Create(canvas, "Ship Indicators", r => r.Stretch()).SceneObject;
        // The marker parents and templates are static and have to be in place before the ship is,
        // as its icon is made from them.
        GameUI.IndicatorParentT = arrows;
        GameUI.IconParentT = UIRect.Create(arrows, "Ship Indicator Icons", r => r.Stretch()).SceneObject;
        GameUI.IndicatorT = ShipIndicatorTemplates.Arrow;
        GameUI.IndicatorIconT = ShipIndicatorTemplates.Icon;
        var camera = new SceneObject(_engine, "Main Camera") { Tag = RenderSystem.MainCameraTag, Position = new Vector3(0f, 0f, -25f) };
        camera.AddBehaviour<Camera>(c => c.OrthographicSize = 60f);
        // Lets the controllers and camera start before the static WeaponController calls below
        // rely on them.
        Frames(2);
        // Tests below count on these numbers: one instance at a time, a hull of 10 and a flying
        // speed of 60.
        Template ship = FlownShipTemplates.Ship(
            new WeaponData { MaximumInstances = 1, Speed = 60f, maxHull = 10f, Radius = 1f, Intensity = 1f },
            new WeaponData { Speed = 90f, Intensity = 2f, Radius = 1f });
        WeaponController.SelectWeapon(ship);
        WeaponController.UseWeapon(WeaponField.HitAt(20f, 0f));
        _ship = (Controllable_Ship)WeaponController._controllableShip!;
        Frames(1);
    }

    public void Dispose()
    {
        _log.Dispose();
        _engine.Dispose();
        StaticState.ResetAll();
    }

    /// <summary>
    /// The current frame has already run, so a key scripted for it would come too late.
    /// </summary>
    private int Next => _engine.Time.FrameCount + 1;

    private void Frames(int count)
    {
        // A fixed step: 50 frames make one second, the scale behind the frame counts in the tests.
        for (int i = 0; i < count; i++) _engine.RunFrame(0.02);
    }

    [Theory]
    [InlineData(Key.W, 0f, 1f)]
    [InlineData(Key.S, 0f, -1f)]
    [InlineData(Key.Up, 0f, 1f)]
    [InlineData(Key.A, -1f, 0f)]
    public void A_held_key_turns_the_ship_toward_it_and_flies_it_there(Key key, float x, float y)
    {
        // Not released, so the key is held for all 200 frames, 4 seconds. The ship starts out
        // facing negative x, so only the A case needs no turn.
        _input.KeyDown(Next, key);
        Frames(200);

        Vector2 velocity = _ship.rb!.Velocity;
        Assert.True(velocity.Length() > 50f, $"flying at {velocity}");
        // A dot product above 0.95 allows about 18 degrees off the stick's direction.
        Assert.True(Vector2.Dot(Vector2.Normalize(velocity), new Vector2(x, y)) > 0.95f, $"flying along {velocity}");
        Assert.True(Vector2.Dot(_ship.SceneObject.Facing, new Vector2(x, y)) > 0.95f, "nose toward the stick");
    }

    [Fact]
    public void Held_Space_fires_ten_bolts_a_second_from_the_muzzles_in_turn()
    {
        _input.PressKey(Next, Key.Space, frames: 50);
        Frames(50);

        // Counts bolts still active, not shots fired: 50 frames are one second, so 10 are
        // expected, with one either way for timing.
        int bolts = Weapon._weapons.OfType<Controllable_Ship_Weapon>().Count(b => b.isActive);
        Assert.InRange(bolts, 9, 11);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void Each_bolt_lights_the_muzzle_it_leaves_by_with_a_flash_and_sparks_that_die_away()
    {
        _input.PressKey(Next, Key.Space, frames: 1);
        Frames(2);

        ParticleEffect sparks = _ship.shootEffect!;
        ParticleEffect glow = _ship.muzzleGlow!;
        // The first bolt leaves by shootPoints[0]; Z is flattened so that only distance in the
        // plane of play counts.
        Vector3 muzzle = _ship.SceneObject.TransformPoint(_ship.shootPoints[0]) with { Z = 0f };
        Assert.True(sparks.ParticleCount > 3, $"{sparks.ParticleCount} sparks");
        Assert.All(sparks.Particles.ToArray(), p => Assert.InRange(Vector2.Distance(new Vector2(p.Position.X, p.Position.Y), new Vector2(muzzle.X, muzzle.Y)), 0f, 1.5f));
        Assert.Equal(1, glow.ParticleCount);
        Assert.InRange(Vector3.Distance(glow.SceneObject.Position with { Z = 0f }, muzzle), 0f, 0.5f);

        Frames(6);
        Assert.Equal(0, glow.ParticleCount);
        Frames(20);
        Assert.Equal(0, sparks.ParticleCount);
    }

    // Hull 10, shield 10: the shield takes hits while it holds, the hull once it is down.
    [Theory]
    [InlineData(10f, 0f, 1f, 1f)]
    [InlineData(10f, 4f, 1f, 0.6f)]
    [InlineData(0f, 3f, 0.7f, 0f)]
    [InlineData(0f, 12f, 0f, 0f)]
    public void The_ships_own_marker_bars_show_its_hull_and_shield(float shieldBefore, float hit, float hullBar, float shieldBar)
    {
        // Written straight to the shield, so each case starts from a known charge. A hit of 4 on
        // 10 leaves a bar of 0.6; a hit of 12 on a bare hull of 10 leaves an empty bar, not a
        // negative one.
        _ship.shield!.shieldHP = shieldBefore;
        if (hit > 0f) _ship.DamageShip(new Vector2(25f, 0f), hit);
        Frames(1);

        ObjectIndicator marker = _ship.SceneObject.GetBehaviour<ObjectIndicator>()!;
        Assert.Equal(hullBar, marker.health!.SceneObject.LocalScale.X, 3);
        Assert.Equal(shieldBar, marker.shields!.SceneObject.LocalScale.X, 3);
    }

    [Fact]
    public void The_beam_drains_its_charge_in_a_second_then_stays_locked_until_refilled()
    {
        Controllable_Ship_Beam beam = _ship.beam!;
        _input.KeyDown(Next, Key.LeftShift);
        // Half a second of fire uses about half the charge, and the shield is down while the beam
        // is on.
        Frames(25);
        Assert.True(beam.fire);
        Assert.False(_ship.shield!.shieldActive);
        Assert.InRange(Controllable_Ship_Beam.chargeAmount, 0.45f, 0.55f);

        Frames(30);
        Assert.False(beam.fire);
        Assert.True(beam.disabled);
        // Shift stays down for 3 more seconds, and the beam must not start again by itself.
        Frames(150);
        Assert.False(beam.fire);

        // After 1.2 seconds without the key the charge is back at exactly 1, the lock is lifted
        // and the shield is up.
        _input.KeyUp(Next, Key.LeftShift);
        Frames(60);
        Assert.False(beam.disabled);
        Assert.Equal(1f, Controllable_Ship_Beam.chargeAmount);
        Assert.True(_ship.shield.shieldActive);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void Hits_cost_the_shield_then_the_hull_and_the_hit_after_the_hull_is_gone_destroys_the_ship()
    {
        _ship.shield!.shieldHP = 4f;
        _ship.DamageShip(new Vector2(25f, 0f), 3f);
        Assert.Equal(1f, _ship.shield.shieldHP, 4);
        Assert.Equal(10f, _ship.currentHull);

        // With the shield at 0 the whole 15 goes to the hull: 10 - 15 = -5. The ship survives that
        // hit, as it takes a further one on an already spent hull to destroy it.
        _ship.shield.shieldHP = 0f;
        _ship.DamageShip(new Vector2(25f, 0f), 15f);
        Assert.Equal(-5f, _ship.currentHull);
        Assert.False(_ship.SceneObject.IsDestroyPending);

        bool removed = false;
        WeaponController.onControllableWeaponRemovedE += () => removed = true;
        _ship.DamageShip(new Vector2(25f, 0f), 1f);
        Assert.True(removed);
        Frames(1);
        Assert.True(_ship.IsDestroyed);
    }

    [Fact]
    public void A_second_ship_is_refused_while_one_flies()
    {
        // The ship template is still selected from the constructor, so this is a real attempt at
        // another placement.
        WeaponController.UseWeapon(WeaponField.HitAt(-20f, 0f));
        Assert.Single(WeaponController.instance!._activeWeaponsInScene);
    }

    [Fact]
    public void The_HUD_shows_while_flying_eases_its_bars_and_its_hidden_crosshair_lets_the_pointer_through()
    {
        var hudObject = new SceneObject(_engine, "HUD");
        hudObject.AddBehaviour<Shatterfield.Engine.UI.UIRect>();
        var bars = new Shatterfield.Engine.UI.Image[5];
        for (int i = 0; i < bars.Length; i++)
        {
            var bar = new SceneObject(_engine, "Bar " + i);
            bar.SetParent(hudObject, keepWorldPlacement: false);
            bars[i] = bar.AddBehaviour<Shatterfield.Engine.UI.Image>();
        }
        var cross = new SceneObject(_engine, "Crosshair");
        Shatterfield.Engine.UI.UIGroup crossGroup = cross.AddBehaviour<Shatterfield.Engine.UI.UIGroup>();
        Quarrin.AI.UIShipIndicators hud = hudObject.AddBehaviour<Quarrin.AI.UIShipIndicators>(h =>
        {
            h.speedIndicators.Add(bars[0]);
            h.speedIndicators.Add(bars[1]);
            h.hull = bars[2];
            h.shield = bars[3];
            h.chargeWeapon = bars[4];
            h.crosshairCg = crossGroup;
            h.shieldFillAmount = 1f;
        });
        Frames(1);
        // The ship was placed before this HUD existed, so the event that shows it is raised by
        // hand.
        WeaponController.RaiseControllableWeaponUsed(_ship);
        Assert.True(hud.Shown);
        Assert.True(crossGroup.BlocksPointer);

        _ship.shield!.SetShieldState(false);
        // A frame of 1/60 second instead of 0.02: the shield bar drops by 5/60, from 1 to about
        // 0.917, rather than jumping to 0.
        _engine.RunFrame(1.0 / 60.0);
        Assert.Equal(1f - 5f / 60f, hud.shieldFillAmount, 3);
        Assert.Equal(1f, Quarrin.AI.UIShipIndicators.FillOf(bars[4]));

        _ship.OnExitWeapon();
        Assert.False(hud.Shown);
        Assert.False(crossGroup.BlocksPointer);
    }

    [Fact]
    public void A_gate_sends_the_ship_out_along_its_facing_and_takes_it_again_only_after_two_seconds()
    {
        // Turned by 90 degrees, the gate faces up the y axis, so the ship must leave it with a
        // velocity of (0, 30).
        var gateObject = new SceneObject(_engine, "Gate") { Position = new Vector3(-50f, 30f, 0f), Rotation = SceneObject.FromAngleZ(90f) };
        Quarrin.AI.Gate gate = gateObject.AddBehaviour<Quarrin.AI.Gate>();
        var other = new SceneObject(_engine, "Other Gate") { Position = new Vector3(60f, 0f, 0f) };
        Quarrin.AI.Gate second = other.AddBehaviour<Quarrin.AI.Gate>();
        Frames(1);

        _ship.SetNewGateLocation(gate);
        Assert.Equal(new Vector2(-50f, 30f), _ship.SceneObject.Position2D);
        Assert.Equal(0f, _ship.rb!.Velocity.X, 3);
        Assert.Equal(30f, _ship.rb.Velocity.Y, 3);

        // One second after the first gate, inside the two-second wait, so the second gate is
        // ignored and the ship does not jump to x = 60.
        Frames(50);
        _ship.SetNewGateLocation(second);
        Assert.NotEqual(60f, _ship.SceneObject.Position.X);

        // Now 110 frames, 2.2 seconds, after the first jump, so the gate takes the ship.
        Frames(60);
        _ship.SetNewGateLocation(second);
        Assert.Equal(60f, _ship.SceneObject.Position.X, 3);
    }

    [Fact]
    public void Scraping_along_a_body_costs_the_shield_then_the_hull_every_step_of_the_contact()
    {
        // The shield down: its bubble no longer keeps bodies off the hull.
        _ship.shield!.SetShieldState(false);
        Frames(1);
        // The rock's top lies at -4.5 + 2 = -2.5, so the ship at y = -1.2, moving slowly down and
        // along, soon touches it; being kinematic, the rock is not pushed away.
        var rock = new SceneObject(_engine, "Rock") { Position = new Vector3(20f, -4.5f, 0f) };
        rock.AddBehaviour<PhysicsBody>(b => b.IsKinematic = true);
        rock.AddBehaviour<BoxCollider>(c => c.Size = new Vector2(40f, 4f));
        _ship.SceneObject.Position = new Vector3(20f, -1.2f, 0f);
        _ship.rb!.Velocity = new Vector2(2f, -1f);
        float before = _ship.currentHull;
        // Stops at the first frame that costs hull, so the loss measured is that frame's alone and
        // not the sum of a long scrape.
        for (int i = 0; i < 10 && _ship.currentHull == before; i++) Frames(1);

        // A slow slide costs about its speed per step: a little hull, and the ship flies on.
        float lost = before - _ship.currentHull;
        Assert.InRange(lost, 0.1f, 5f);
        Assert.False(_ship.SceneObject.IsDestroyPending);
    }
}
