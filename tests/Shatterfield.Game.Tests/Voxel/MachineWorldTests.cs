/*
 * Covers the machine world from three sides: the key that selects it, its generator and its shield
 * ring. The key tests work on plain lists of worlds, while the other two classes switch a fresh
 * WorldSwitchPlay to the machine world in their constructors and dispose of it after each test.
 * The generator is damaged and pushed through its own members, and its pull towards home is also
 * stepped as pure arithmetic through PulledVelocity. The ring test throws a real rock and lets the
 * physics decide.
 */
using System.Numerics;
using Quarrin.SceneManagement;
using Quarrin.Weapons;
using Shatterfield.Content.Worlds;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;

namespace Shatterfield.Game.Tests.Voxel;

[Collection("Engine")]
public sealed class MachineWorldKeyTests
{
    /// <summary>
    /// Builds nothing, because the key tests compare templates by reference and never open them.
    /// </summary>
    private static readonly Template Paint = new(GameWorlds.PaintPlanetName, _ => { });

    public static TheoryData<string[]> Orders => new()
    {
        new[] { StarSystem.WorldName, FrostReach.WorldName, EmberBinary.WorldName, Machineworld.WorldName },
        // A creation world listed ahead of the machine world takes F5, not F4.
        new[] { StarSystem.WorldName, FrostReach.WorldName, EmberBinary.WorldName, GameWorlds.PaintPlanetName, Machineworld.WorldName },
        new[] { Machineworld.WorldName, GameWorlds.PaintPlanetName, StarSystem.WorldName },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Each_world_keeps_its_key_by_name_wherever_it_stands_in_the_list(string[] order)
    {
        // The paint world is wrapped around the stub above; the others come from the game's own
        // list, where Single throws if a name is missing or doubled.
        var worlds = order.Select(n => n == GameWorlds.PaintPlanetName ? new GameWorld(n, Paint) : GameWorlds.All.Single(w => w.Name == n)).ToList();

        // ToDictionary throws when two worlds claim the same key, so a clash fails here, and the
        // count at the end catches a world left without a key.
        Dictionary<Key, Template> keys = GameWorlds.KeyBindings(worlds).ToDictionary(b => b.Key, b => b.World);

        Assert.Same(Machineworld.Template, keys[Key.F4]);
        if (order.Contains(GameWorlds.PaintPlanetName)) Assert.Same(Paint, keys[Key.F5]);
        if (order.Contains(StarSystem.WorldName)) Assert.Same(StarSystem.Template, keys[Key.F1]);
        Assert.Equal(order.Length, keys.Count);
    }
}

/// <summary>The machine world's generator, in the world as the game builds it.</summary>
[Collection("Engine")]
public sealed class MachineWorldGeneratorTests : IDisposable
{
    private readonly WorldSwitchPlay _run = new();

    public MachineWorldGeneratorTests() => _run.Switch(Machineworld.Template);

    public void Dispose() => _run.Dispose();

    private static MachineworldGenerator Generator() => Assert.Single(WorldSwitchPlay.InWorld<MachineworldGenerator>());

    [Fact]
    public void Hits_of_sixty_and_fifty_fire_two_beams_and_the_second_explodes_it()
    {
        MachineworldGenerator generator = Generator();
        // The first hit of 60 must leave it alive and the total of 110 must not, so its strength
        // lies between the two.
        generator.Damage(60f);
        Assert.True(generator.alive);
        generator.Damage(50f);

        Assert.False(generator.alive);
        // Counts beams this generator fired in a random direction for no regular faction number,
        // so beams from ships in the world cannot make up the two.
        Assert.Equal(2, _run.All<BeamWeapon>().Count(b => b.firedBy == generator.SceneObject && b.randomDir && b.weaponFaction == -1));
        // The alive flag falls at once, but the object itself is removed as the frame runs.
        _run.Frames(1);
        Assert.True(generator.SceneObject.IsDestroyed);
        Assert.Contains(_run.Engine.Objects, o => o.Name == MachineworldArt.Explosion.Name && !o.IsDestroyed);
        Assert.Empty(_run.Problems);
    }

    [Fact]
    public void A_generator_knocked_off_centre_drifts_back_home()
    {
        MachineworldGenerator generator = Generator();
        generator.SceneObject.Position = new Vector3(9f, -6f, 0f);
        // Starts about 10.8 units out and moving further away along x, so the pull has to turn it
        // round before it can bring it back.
        generator.rb!.Velocity = new Vector2(4f, 0f);
        _run.Frames(600);
        Assert.True(generator.SceneObject.Position2D.Length() < 3f, $"the generator is still at {generator.SceneObject.Position2D}");
    }

    /// <summary>
    /// The settled speed is the offset times PullSpeed, directed home, with the offset capped at
    /// PullReach. The row with offset 10 hits the cap, the one starting at speed 3 shows that the
    /// initial speed is forgotten, and the negative offset gives a positive speed.
    /// </summary>
    public static TheoryData<float, float, float> Pulls => new()
    {
        // Offset along x, starting speed along x, homeward speed it settles at.
        { 0f, 0f, 0f },
        { 10f, 0f, -MachineworldGenerator.PullReach * MachineworldGenerator.PullSpeed },
        { 1f, 3f, -MachineworldGenerator.PullSpeed },
        { -1.5f, 0f, 1.5f * MachineworldGenerator.PullSpeed },
    };

    [Theory]
    [MemberData(nameof(Pulls))]
    public void The_pull_home_settles_at_a_speed_that_grows_with_the_offset_up_to_its_reach(float offset, float speed, float settled)
    {
        var v = new Vector2(speed, 0f);
        // The offset stays fixed while 20 seconds pass in steps of 0.02, so the velocity has time
        // to settle; in play the offset would shrink along the way.
        for (int i = 0; i < 1000; i++) v = MachineworldGenerator.PulledVelocity(new Vector2(offset, 0f), v, 0.02f);
        Assert.Equal(settled, v.X, 3);
        Assert.Equal(0f, v.Y);
    }

    [Fact]
    public void The_pull_home_is_the_same_at_any_step_length()
    {
        var start = new Vector2(6f, -2f);
        Vector2 fine = start, coarse = start;
        // Both loops cover one second, as 100 steps of 0.01 and 20 of 0.05. They agree if the
        // approach depends on elapsed time, as an exponential decay does; moving a fixed fraction
        // per step would let the frame rate change the result.
        for (int i = 0; i < 100; i++) fine = MachineworldGenerator.PulledVelocity(new Vector2(10f, 0f), fine, 0.01f);
        for (int i = 0; i < 20; i++) coarse = MachineworldGenerator.PulledVelocity(new Vector2(10f, 0f), coarse, 0.05f);
        Assert.Equal(fine.X, coarse.X, 4);
        Assert.Equal(fine.Y, coarse.Y, 4);
    }
}

/// <summary>The machine world's ring as bodies run into it, in the world as the game builds it.</summary>
[Collection("Engine")]
public sealed class MachineWorldShieldContactTests : IDisposable
{
    private readonly WorldSwitchPlay _run = new();

    public MachineWorldShieldContactTests() => _run.Switch(Machineworld.Template);

    public void Dispose() => _run.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rock_thrown_at_the_ring_costs_it_points_and_bounces_off_while_it_is_up_and_passes_while_it_is_down(bool up)
    {
        MachineworldShield shield = Assert.Single(WorldSwitchPlay.InWorld<MachineworldShield>());
        // One hit worth all the strength left brings the ring down. It lands at the bottom, away
        // from the upper left where the rock arrives.
        if (!up) shield.AddImpact(new Vector2(0f, -MachineworldShield.ChopRadius), shield.shieldHP);
        // Read after the ring may have been brought down, so in that case it is 0 and the passing
        // rock must leave it there.
        float before = shield.shieldHP;
        // From up and to the left, clear of both moons.
        Vector2 inward = Vector2.Normalize(new Vector2(1f, -1f));
        SceneObject rock = AsteroidTemplates.Rock(0).Instantiate(_run.Engine, null, new Vector3(-110f * inward, 0f), Quaternion.Identity);
        // The rock starts 110 units from the centre and the ring has a radius of 80, so at 30
        // units per second it arrives after about one second.
        rock.GetBehaviour<Shatterfield.Engine.Physics.PhysicsBody>()!.Velocity = 30f * inward;

        _run.Frames(90);

        if (up)
        {
            Assert.InRange(before - shield.shieldHP, 10f, 60f);
            Assert.True(rock.Position2D.Length() > MachineworldShield.ChopRadius, $"the rock got through the ring to {rock.Position2D}");
        }
        else
        {
            Assert.Equal(before, shield.shieldHP);
            // The rock must be past the whole inner band, not merely inside the circle, to prove
            // that nothing held it.
            Assert.True(rock.Position2D.Length() < MachineworldShield.ChopRadius - Machineworld.ShieldBand, $"the downed ring stopped the rock at {rock.Position2D}");
        }
    }
}
