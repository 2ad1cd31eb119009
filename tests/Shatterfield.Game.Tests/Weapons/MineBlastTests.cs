/*
 * Checks when a mine goes off and what its blast does to terrain, ships, loose bodies and other
 * mines. Lay places a mine and returns it, and a test then sets it off by calling ImpactWeapon, by
 * sending a body into it, or by laying it inside rock. Damage and disabling are read from HitLog,
 * craters from the count of solid squares, and pushes from body velocities a frame or two later.
 * Most distances are chosen around a blast of radius 2, which damages out to 3 units and disables
 * out to 6.
 */
using System.Globalization;
using System.Numerics;
using Quarrin.Weapons;
using Shatterfield.Content.Weapons;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

namespace Shatterfield.Game.Tests.Weapons;

public sealed class MineBlastTests : IDisposable
{
    private readonly ExplosivesRange _range = new();

    public void Dispose() => _range.Dispose();

    /// <summary>
    /// The mine gets no speed of its own, and the default intensity of 40 is the figure from which
    /// the expected damages follow.
    /// </summary>
    private static Template MineOf(float radius, float intensity = 40f, float force = 2.5f) =>
        ExplosiveTemplates.Mine(ExplosivesRange.Tuning(radius, speed: 0f, intensity: intensity, force: force));

    /// <summary>
    /// Taking the last mine in the list relies on new weapons being appended, so the result is the
    /// mine just placed even when others already lie there.
    /// </summary>
    private Mine Lay(Template template, float x, float y)
    {
        _range.Place(template, x, y);
        // A mine that goes off as it is laid has already left the controller's list, not the list of weapons.
        return Weapon._weapons.OfType<Mine>().Last();
    }

    /// <summary>
    /// A damage line starts with "ship (" and ends with the amount, while a disabled ship is logged
    /// as "ship emp" and is left out here. Parsing with the invariant culture keeps the decimal
    /// point readable under any system locale.
    /// </summary>
    private static List<float> ShipDamage() =>
        HitLog.lines.Where(l => l.StartsWith("ship (")).Select(l => float.Parse(l.Split(' ')[^1], CultureInfo.InvariantCulture)).ToList();

    [Fact]
    public void A_mine_laid_inside_a_rock_goes_off_at_once_and_craters_it()
    {
        Vector2 at = new(60f, 0f);
        VoxelSpawner rock = _range.Rock(at);
        int before = _range.SolidSquaresWithin(at, 3f, rock);
        Mine mine = Lay(MineOf(5f), at.X, at.Y);
        // No frame has run yet, so the pending destruction shows that the mine went off during
        // placement itself.
        Assert.True(mine.SceneObject.IsDestroyPending);
        _range.weapons.Frames(1);

        Assert.True(_range.SolidSquaresWithin(at, 3f, rock) < before - 5);
        Assert.Empty(_range.weapons.controller._activeWeaponsInScene);
    }

    [Fact]
    public void A_mine_laid_in_open_space_waits_at_depth_minus_one()
    {
        Mine mine = Lay(MineOf(2f), 60f, 40f);
        _range.Seconds(1f);

        Assert.True(SceneBehaviour.Exists(mine) && !mine.SceneObject.IsDestroyPending);
        Assert.Equal(-1f, mine.SceneObject.Position.Z);
        Assert.Empty(HitLog.lines);
    }

    [Theory]
    [InlineData(1.5f, 20f)]
    [InlineData(2.25f, 10f)]
    [InlineData(3f, 0f)]
    public void A_mine_of_radius_two_damages_a_ship_less_the_further_it_lies(float distance, float damage)
    {
        // The expected values fit 40 × (1 − distance / 3), where 3 is one and a half times the
        // radius: 1.5 gives 20, 2.25 gives 10 and 3 gives 0.
        Mine mine = Lay(MineOf(2f), 60f, 40f);
        _range.Loose("Ship", new Vector2(60f + distance, 40f), ship: true, radius: 0.1f);
        _range.weapons.Frames(1);
        mine.ImpactWeapon();

        Assert.Equal(damage, Assert.Single(ShipDamage()), 3);
        Assert.Contains("ship emp", HitLog.lines);
    }

    [Fact]
    public void A_ship_beyond_the_blast_but_within_three_radii_is_only_disabled()
    {
        Mine mine = Lay(MineOf(2f), 60f, 40f);
        // Three radii are 6 units. This ship lies 5 away, past the damage limit of 3 but inside 6,
        // and the far ship at 7 is outside both, so only one line may be logged.
        _range.Loose("Ship", new Vector2(65f, 40f), ship: true, radius: 0.1f);
        _range.Loose("Far ship", new Vector2(67f, 40f), ship: true, radius: 0.1f);
        _range.weapons.Frames(1);
        mine.ImpactWeapon();

        Assert.Empty(ShipDamage());
        Assert.Equal(["ship emp"], HitLog.lines);
    }

    [Fact]
    public void A_touched_mine_craters_damages_and_pushes_what_is_in_reach()
    {
        VoxelSpawner target = _range.Rock(new Vector2(60f, 0f), 24);
        // The loop walks from the rock's centre towards positive x in steps of one until a circle
        // of radius 1 just ahead holds no solid square, which finds the surface whatever the
        // rock's exact outline.
        float surface = 60f;
        while (_range.SolidSquaresWithin(new Vector2(surface + 1f, 0f), 1f, target) > 0) surface += 1f;
        // At 2.5 units clear of the surface the mine does not go off as it is laid, yet the rock
        // is still within its blast.
        Vector2 at = new(surface + 2.5f, 0f);
        int before = _range.SolidSquaresWithin(new Vector2(60f, 0f), 30f, target);
        Mine mine = Lay(MineOf(8f), at.X, at.Y);
        SceneObject ship = _range.Loose("Ship", at + new Vector2(0f, 3.75f), ship: true, radius: 0.3f);
        SceneObject rock = _range.Loose("Rock", at + new Vector2(2f, -3f));
        SceneObject striker = _range.Loose("Striker", at + new Vector2(4f, 0f));
        _range.weapons.Frames(1);
        // The striker starts 4 units to the right and is driven at the mine, so here the contact
        // sets it off and not a direct call.
        striker.GetBehaviour<PhysicsBody>()!.Velocity = new Vector2(-20f, 0f);
        int frames = 0;
        while (SceneBehaviour.Exists(mine) && frames++ < 50) _range.weapons.Frames(1);
        _range.weapons.Frames(2);

        Assert.False(SceneBehaviour.Exists(mine));
        Assert.True(_range.SolidSquaresWithin(new Vector2(60f, 0f), 30f, target) < before);
        Assert.Contains(ShipDamage(), d => d > 0f);
        Assert.Contains("ship emp", HitLog.lines);
        Vector2 away = rock.Position2D - at;
        Vector2 v = rock.GetBehaviour<PhysicsBody>()!.Velocity;
        // A positive dot product means that the velocity has a part pointing from the blast to the
        // rock, so the exact direction need not match.
        Assert.True(Vector2.Dot(v, away) > 0f, $"the rock moves away from the blast, but its velocity is {v}");
        Assert.True(ship.GetBehaviour<PhysicsBody>()!.Velocity.Y > 0f);
    }

    [Fact]
    public void A_mine_goes_off_only_once()
    {
        Mine mine = Lay(MineOf(2f), 60f, 40f);
        _range.Loose("Ship", new Vector2(61f, 40f), ship: true, radius: 0.1f);
        _range.weapons.Frames(1);
        mine.ImpactWeapon();
        // Without a guard this second call would log a second damage line, since the ship is still
        // in reach.
        mine.ImpactWeapon();
        Assert.Single(ShipDamage());
    }

    [Fact]
    public void Another_mine_in_reach_ends_the_blast_unpushed_and_waits_for_its_own_contact()
    {
        Template template = MineOf(2f);
        Mine first = Lay(template, 60f, 40f);
        // The second mine lies 2 units away, where a loose rock would be pushed, so its zero
        // velocity shows that mines are treated differently.
        Mine second = Lay(template, 62f, 40f);
        _range.weapons.Frames(1);
        first.ImpactWeapon();
        _range.weapons.Frames(2);

        Assert.True(SceneBehaviour.Exists(second) && !second.SceneObject.IsDestroyPending);
        Assert.Equal(0f, second.rb!.Velocity.Length(), 3);
    }

    [Fact]
    public void A_loose_body_alone_in_reach_is_pushed_away_from_the_blast()
    {
        Mine mine = Lay(MineOf(2f), 60f, 40f);
        // This is the same distance as the neighbouring mine in the test above, but an ordinary
        // body must pick up speed towards positive x.
        SceneObject rock = _range.Loose("Rock", new Vector2(62f, 40f));
        _range.weapons.Frames(1);
        mine.ImpactWeapon();
        _range.weapons.Frames(2);

        Assert.True(rock.GetBehaviour<PhysicsBody>()!.Velocity.X > 0f);
    }

    [Fact]
    public void A_large_ship_whose_centre_lies_beyond_the_reach_takes_no_damage_rather_than_being_healed()
    {
        Mine mine = Lay(MineOf(2f), 60f, 40f);
        // The centre is 4 units away but the ship's radius is 2, so its near edge lies within
        // reach. The falloff would give 40 × (1 − 4 / 3), about −13.3, and must be held at zero.
        _range.Loose("Ship", new Vector2(64f, 40f), ship: true, radius: 2f);
        _range.weapons.Frames(1);
        mine.ImpactWeapon();

        // The blast reaches the ship's collider, so it is struck, with nothing rather than a negative amount.
        Assert.Equal(0f, Assert.Single(ShipDamage()));
    }
}
