/*
 * Plays the meteor, charge, mine and energy orb through simulated taps and drags in the real star
 * system, then checks what they do to planets and asteroids. StarSystemPlay supplies the scene,
 * the pointer and the frames. Damage is measured by taking a mask of the planet's solid points
 * before the weapon acts and listing the points lost since. The mask must therefore be taken
 * before the blast, and enough frames must run afterwards for flight and physics to show.
 */
using System.Numerics;
using Quarrin.Weapons;
using Shatterfield.Content.Weapons;
using Shatterfield.Content.Worlds;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.Physics;
using Shatterfield.Game.Tests.Play;

namespace Shatterfield.Game.Tests.Weapons;

/// <summary>The four weapons played through the pointer against the real star system.</summary>
[Collection("Engine")]
public sealed class WreckingTheStarSystemTests : IDisposable
{
    private readonly StarSystemPlay _play = new();

    public void Dispose() => _play.Dispose();

    [Fact]
    public void A_dragged_meteor_craters_the_planet_where_it_strikes()
    {
        _play.Choose("meteor");
        VoxelSpawner planet = _play.Planet;
        // Taken before the launch, since the loss is found by comparing the planet with this mask.
        bool[] before = StarSystemPlay.SolidMask(planet);
        Vector2 rim = _play.PlanetEdge(new Vector2(1f, 0.3f));

        // A drag from beyond the rim towards it: the meteor comes in from off screen along the drag.
        _play.Drag(rim + new Vector2(20f, 6f), rim, frames: 8);
        _play.Frames(90);

        List<Vector2> lost = StarSystemPlay.LostPoints(planet, before);
        // Asks for more than a few points, so that stray changes at the surface do not pass for a
        // crater.
        Assert.True(lost.Count > 10, $"the planet lost only {lost.Count} solid points");
        Vector2 crater = StarSystemPlay.Centroid(lost);
        Assert.True(Vector2.Distance(crater, rim) < 8f, $"the crater's middle {crater} lies far from where the meteor struck, {rim}");
    }

    [Fact]
    public void A_meteor_launch_flies_in_from_off_screen_towards_the_drags_end()
    {
        _play.Choose("meteor");
        _play.Drag(new Vector2(30f, -30f), new Vector2(20f, -20f), frames: 6);
        // Looked up straight after the drag, with no further frames run, so the position is still
        // close to where the meteor entered.
        Weapon meteor = Assert.Single(StarSystemPlay.LiveWeapons(ExplosiveTemplates.MeteorName));
        Vector2 at = meteor.SceneObject.Position2D;
        Assert.False(StarSystemPlay.Camera.VisibleWorldRect.Contains(at), $"the meteor started on screen at {at}");
        Vector2 heading = Vector2.Normalize(meteor.rb!.Velocity);
        Vector2 towardsEnd = Vector2.Normalize(new Vector2(20f, -20f) - at);
        // The dot product of two unit vectors is the cosine of the angle between them, so 0.99
        // allows a heading about 8 degrees off.
        Assert.True(Vector2.Dot(heading, towardsEnd) > 0.99f, $"the meteor heads {heading}, not towards the drag's end {towardsEnd}");
    }

    [Fact]
    public void Two_charges_laid_on_the_planet_go_off_last_laid_first_at_E_and_each_leaves_a_hole()
    {
        _play.Choose("c4");
        VoxelSpawner planet = _play.Planet;
        // Both points lie two units inside the rim, on opposite sides of the planet, so the
        // charges rest on solid ground and their holes can be told apart.
        Vector2 first = _play.PlanetEdge(new Vector2(1f, 0f)) - new Vector2(2f, 0f);
        Vector2 second = _play.PlanetEdge(new Vector2(-1f, 0f)) + new Vector2(2f, 0f);
        _play.Tap(first);
        _play.Tap(second);
        List<Weapon> charges = StarSystemPlay.LiveWeapons(ExplosiveTemplates.ChargeName);
        Assert.Equal(2, charges.Count);
        // The charges are told apart by position, so the test does not rely on the order in which
        // live weapons are listed.
        Weapon firstLaid = charges.Single(c => Vector2.Distance(c.SceneObject.Position2D, first) < 1f);
        Weapon secondLaid = charges.Single(c => Vector2.Distance(c.SceneObject.Position2D, second) < 1f);
        bool[] before = StarSystemPlay.SolidMask(planet);
        // Laid charges wait for the detonation.
        _play.Frames(30);
        Assert.Empty(StarSystemPlay.LostPoints(planet, before));

        _play.Input.PressKey(_play.Next, Key.E);
        var gone = new List<Weapon>();
        // Runs one frame at a time to record the order in which the charges go. If both went in
        // the same frame, the first laid would be noted first and the comparison below would fail,
        // so the last laid must go at least a frame earlier.
        for (int frame = 0; frame < 60 && gone.Count < 2; frame++)
        {
            _play.Frames(1);
            foreach (Weapon charge in new[] { firstLaid, secondLaid })
                if (!gone.Contains(charge) && (!SceneBehaviour.Exists(charge) || charge.SceneObject.IsDestroyPending)) gone.Add(charge);
        }
        Assert.Equal(new[] { secondLaid, firstLaid }, gone);

        List<Vector2> lost = StarSystemPlay.LostPoints(planet, before);
        AssertLostNear(lost, first, 4f);
        AssertLostNear(lost, second, 4f);
    }

    [Fact]
    public void A_mine_on_the_planet_craters_it_damages_and_pushes_an_asteroid_in_reach_and_leaves_one_beyond_alone()
    {
        _play.Choose("mine");
        Vector2 rim = _play.PlanetEdge(new Vector2(0f, -1f));
        // One unit inside the bottom rim. The near rock is 6 units below this point and the far
        // one 14, which puts them on either side of the mine's reach.
        Vector2 at = rim + new Vector2(0f, 1f);
        SceneObject near = Rock(at + new Vector2(0f, -6f));
        SceneObject far = Rock(at + new Vector2(0f, -14f));
        _play.Frames(1);
        VoxelSpawner planet = _play.Planet;
        bool[] before = StarSystemPlay.SolidMask(planet);

        _play.Tap(at);
        // The push is a force, so it shows once the physics has stepped after the blast.
        _play.Frames(3);

        Assert.Contains(StarSystemPlay.LostPoints(planet, before), p => Vector2.Distance(p, at) < 3f);
        Assert.True(near.GetBehaviour<Asteroid>()!.Health < 100f, "the asteroid in reach took no damage");
        // The rock lies below the mine, so a push away from the blast gives it a negative Y
        // velocity.
        Assert.True(near.GetBehaviour<PhysicsBody>()!.Velocity.Y < -0.5f, $"the asteroid in reach was not pushed away: {near.GetBehaviour<PhysicsBody>()!.Velocity}");
        // Rock sets the health to exactly 100, so an equal value means the far asteroid took no
        // damage at all.
        Assert.Equal(100f, far.GetBehaviour<Asteroid>()!.Health);
        Assert.Empty(StarSystemPlay.LiveWeapons(ExplosiveTemplates.MineName));
    }

    [Fact]
    public void A_mine_laid_in_open_space_waits_until_something_touches_it()
    {
        _play.Choose("mine");
        // Far enough from the planet that nothing touches the mine during the 30 idle frames, so
        // it must still be live after them.
        Vector2 at = new(0f, -34f);
        _play.Tap(at);
        _play.Frames(30);
        Weapon mine = Assert.Single(StarSystemPlay.LiveWeapons(ExplosiveTemplates.MineName));
        Assert.Equal(at.X, mine.SceneObject.Position.X, 0.5f);

        SceneObject rock = Rock(at + new Vector2(6f, 0f));
        // At 20 units a second towards the mine, the rock needs at most 0.3 seconds to cover the 6
        // units between them.
        rock.GetBehaviour<PhysicsBody>()!.Velocity = new Vector2(-20f, 0f);
        _play.Frames(40);
        Assert.Empty(StarSystemPlay.LiveWeapons(ExplosiveTemplates.MineName));
    }

    [Fact]
    public void The_energy_orb_tunnels_through_the_planet_from_one_side_to_the_other()
    {
        _play.Choose("energy-orb");
        VoxelSpawner planet = _play.Planet;
        bool[] before = StarSystemPlay.SolidMask(planet);
        Vector2 right = _play.PlanetEdge(new Vector2(1f, 0f));
        Vector2 left = _play.PlanetEdge(new Vector2(-1f, 0f));

        // The drag ends on the right edge and points left, which sends the orb along the planet's
        // horizontal centre line.
        _play.Drag(right + new Vector2(20f, 0f), right, frames: 8);
        _play.Frames(240);

        List<Vector2> lost = StarSystemPlay.LostPoints(planet, before);
        AssertLostNear(lost, right, 4f);
        AssertLostNear(lost, left, 4f);
        // Losses at both edges could be two separate craters. A lost point within 4 units of the
        // origin shows that the orb went through the middle.
        Assert.Contains(lost, p => p.Length() < 4f);
        // A tunnel, not a blast: it stays a narrow band along the orb's path.
        Assert.All(lost, p => Assert.True(MathF.Abs(p.Y) < 8f, $"a square at {p} was lost far off the orb's path"));
    }

    public static TheoryData<string, string, int> Limits => new()
    {
        { "c4", ExplosiveTemplates.ChargeName, 5 },
        { "mine", ExplosiveTemplates.MineName, 5 },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void Laying_more_than_a_weapons_instance_limit_refuses_the_extra_one(string kind, string name, int limit)
    {
        _play.Choose(kind);
        // Taps one more time than the limit, 4 units apart. With a limit of 5 the taps fall at x =
        // -12, -8, -4, 0, 4 and 8, and the one at 8 is the extra.
        for (int i = 0; i <= limit; i++) _play.Tap(new Vector2(-12f + 4f * i, -33f));
        List<Weapon> laid = StarSystemPlay.LiveWeapons(name);
        Assert.Equal(limit, laid.Count);
        // The count alone would also hold if the oldest weapon made way for the newest, so the
        // last place must be empty too.
        Assert.DoesNotContain(laid, w => Vector2.Distance(w.SceneObject.Position2D, new Vector2(-12f + 4f * limit, -33f)) < 1f);
    }

    [Fact]
    public void A_second_orb_is_refused_while_the_first_is_in_flight()
    {
        _play.Choose("energy-orb");
        _play.Drag(new Vector2(40f, 40f), new Vector2(30f, 30f), frames: 6);
        // Comes from the opposite side straight after the first drag, while the first orb is still
        // in play and uses up the limit.
        _play.Drag(new Vector2(-40f, 40f), new Vector2(-30f, 30f), frames: 6);
        Assert.Single(StarSystemPlay.LiveWeapons(ExplosiveTemplates.OrbName));
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0f, -1f)]
    public void An_orb_that_misses_every_planet_leaves_play_beyond_the_border_and_the_next_orb_may_fly(float dx, float dy)
    {
        _play.Choose("energy-orb");
        // aside is along turned by 90 degrees. For along = (1, 0) it is (0, 1), so the drag runs
        // from (20, 45) to (0, 45) relative to the planet's centre, and the orb passes 45 units to
        // its side.
        Vector2 along = new(dx, dy), aside = new(-dy, dx);
        Vector2 centre = _play.Planet.SceneObject.Position2D;
        _play.Drag(centre + aside * 45f + along * 20f, centre + aside * 45f, frames: 6);
        Weapon orb = Assert.Single(StarSystemPlay.LiveWeapons(ExplosiveTemplates.OrbName));

        int frames = 0;
        float farthest = 0f;
        // Steps until the orb is gone, but for no more than 3600 frames, so an orb that never
        // leaves fails the test and does not hang it.
        while (SceneBehaviour.Exists(orb) && frames++ < 60 * 60)
        {
            // Read before each frame because the orb may be destroyed during it. This leaves the
            // last known distance for the failure messages.
            farthest = orb.SceneObject.Position2D.Length();
            _play.Frames(1);
        }

        Assert.False(SceneBehaviour.Exists(orb), $"the orb is still in play {farthest:0} units out");
        // An orb removed at once would also count as gone, so it must have flown for more than 60
        // frames.
        Assert.True(frames > 60, $"the orb left play after {frames} frames, {farthest:0} units out");
        // Repeats the same drag, to show that the departed orb no longer counts against the
        // instance limit.
        _play.Drag(centre + aside * 45f + along * 20f, centre + aside * 45f, frames: 6);
        Assert.Single(StarSystemPlay.LiveWeapons(ExplosiveTemplates.OrbName));
    }

    private static void AssertLostNear(List<Vector2> lost, Vector2 place, float within)
    {
        // Min throws on an empty list, so no loss at all is treated as infinitely far away and
        // fails the distance check.
        float nearest = lost.Count == 0 ? float.PositiveInfinity : lost.Min(p => Vector2.Distance(p, place));
        Assert.True(nearest < within, $"no square near {place} was lost: the nearest of {lost.Count} lost lies {nearest:0.0} away (crater middle {StarSystemPlay.Centroid(lost)})");
    }

    /// <summary>
    /// Makes an asteroid from the rock template and sets its health to 100 after instantiation,
    /// which gives the damage checks an exact starting value.
    /// </summary>
    private SceneObject Rock(Vector2 at)
    {
        SceneObject rock = AsteroidTemplates.Rock(0).Instantiate(_play.Engine, null, null, null);
        rock.Position = new Vector3(at, 0f);
        rock.GetBehaviour<Asteroid>()!.Health = 100f;
        return rock;
    }
}
