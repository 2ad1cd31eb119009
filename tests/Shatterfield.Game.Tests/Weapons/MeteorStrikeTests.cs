/*
 * Checks a meteor's flight from launch to strike, against the planet, ships, other weapons, the
 * border and empty space. Drag has to come before Place, because the drag supplies the direction
 * and the launch point. The tests then step frames or seconds and read the result from the count
 * of solid squares, from HitLog, from the shared weapon log and from the weapons still live. A
 * strike adds chunks that are Meteors too, so some tests tell them apart by the end of their name.
 */
using System.Numerics;
using Quarrin.Weapons;
using Shatterfield.Content.Weapons;
using Shatterfield.Engine.Core;

namespace Shatterfield.Game.Tests.Weapons;

public sealed class MeteorStrikeTests : IDisposable
{
    private readonly ExplosivesRange _range = new();

    public void Dispose() => _range.Dispose();

    /// <summary>
    /// The radius is fixed at 4, so a test varies nothing but the speed.
    /// </summary>
    private static Template Meteor(float speed = 1.5f) => ExplosiveTemplates.Meteor(ExplosivesRange.Tuning(4f, speed));

    [Fact]
    public void A_meteor_fired_along_a_drag_craters_the_planet_where_it_strikes_and_nowhere_else()
    {
        int nearBefore = _range.SolidSquaresWithin(new Vector2(24f, 0f), 5f);
        int farBefore = _range.SolidSquaresWithin(new Vector2(-24f, 0f), 5f);
        // The drag runs from x = 60 to x = 20, so the meteor flies towards negative x. The launch
        // point expected below, x = 110, lies 50 units behind the drag's start.
        ExplosivesRange.Drag(new Vector2(60f, 0f), new Vector2(20f, 0f));
        _range.Place(Meteor(), 20f, 0f);

        Meteor meteor = Assert.Single(_range.Live<Meteor>());
        // Launched from beyond the drag's start, away from its end.
        Assert.Equal(110f, meteor.SceneObject.Position.X, 2);
        Assert.True(meteor.isActive);
        _range.Seconds(1.2f);

        Assert.True(_range.SolidSquaresWithin(new Vector2(24f, 0f), 5f) < nearBefore - 5);
        // The count on the opposite side must match exactly, whereas the struck side only has to
        // lose more than five squares, since the shape of a crater is not fixed here.
        Assert.Equal(farBefore, _range.SolidSquaresWithin(new Vector2(-24f, 0f), 5f));
        Assert.DoesNotContain(meteor, _range.weapons.controller._activeWeaponsInScene);
        Assert.Empty(_range.weapons.errors);
    }

    [Fact]
    public void A_striking_meteor_splits_into_two_chunks_leaving_with_a_half_and_a_third_of_its_speed()
    {
        ExplosivesRange.Drag(new Vector2(60f, 0f), new Vector2(20f, 0f));
        _range.Place(Meteor(), 20f, 0f);
        Meteor meteor = _range.Live<Meteor>()[0];
        _range.weapons.Frames(1);
        // The velocity is set by hand so that the shares are round numbers: half of 120 is 60 and
        // a third is 40, both still towards negative x. The checks allow each chunk to differ from
        // that by up to 30.
        meteor.velocity = new Vector2(-120f, 0f);
        meteor.Impact();

        // In order of creation: the chunk above and right of the strike first, then the one below and left.
        List<Meteor> chunks = Weapon._weapons.OfType<Meteor>().Where(m => m.Name.EndsWith("chunk")).ToList();
        Assert.Equal(2, chunks.Count);
        Meteor first = chunks[0], second = chunks[1];
        Assert.InRange(Vector2.Distance(first.rb!.Velocity, new Vector2(-60f, 0f)), 0f, 30f);
        Assert.InRange(Vector2.Distance(second.rb!.Velocity, new Vector2(-40f, 0f)), 0f, 30f);
        Assert.All(chunks, c => Assert.True(c.isActive));
        // Chunks are nobody's placement: they count against no limit.
        Assert.DoesNotContain(first, _range.weapons.controller._activeWeaponsInScene);

        // Impact happens once: a second call makes no more chunks.
        meteor.Impact();
        Assert.Equal(2, _range.Live<Meteor>().Count(m => m.Name.EndsWith("chunk")));
    }

    [Fact]
    public void A_meteor_damages_a_lighter_ship_in_its_path_and_flies_on_to_the_planet()
    {
        SceneObject ship = _range.Loose("Ship", new Vector2(70f, 0f), ship: true, mass: 1f);
        ExplosivesRange.Drag(new Vector2(60f, 0f), new Vector2(20f, 0f));
        _range.Place(Meteor(), 20f, 0f);
        Meteor meteor = _range.Live<Meteor>()[0];
        // The cap of 50 frames turns a miss into a failed check on the empty log instead of an
        // endless loop.
        int frames = 0;
        while (HitLog.lines.Count == 0 && frames++ < 50) _range.weapons.Frames(1);

        Assert.Equal("ship", HitLog.lines.Single().Split(' ')[0]);
        Assert.EndsWith(" 1.5", HitLog.lines[0]);
        // A struck object may still exist while its destruction is pending, so flying on means
        // that the meteor exists, is active and is not about to be destroyed.
        Assert.True(SceneBehaviour.Exists(meteor) && meteor.isActive && !meteor.SceneObject.IsDestroyPending);
        Assert.True(SceneObject.Exists(ship));
    }

    [Fact]
    public void A_meteor_passes_the_play_area_border_on_its_way_in()
    {
        // The border lies at 80 and this drag launches the meteor from x = 110, so it starts
        // outside and has to cross the border to reach the planet.
        PlayAreaBorder.Around(_range.weapons, 80f);
        _range.weapons.Frames(1);
        int nearBefore = _range.SolidSquaresWithin(new Vector2(24f, 0f), 5f);
        ExplosivesRange.Drag(new Vector2(60f, 0f), new Vector2(20f, 0f));
        _range.Place(Meteor(), 20f, 0f);
        _range.Seconds(1.2f);

        Assert.True(_range.SolidSquaresWithin(new Vector2(24f, 0f), 5f) < nearBefore - 5);
    }

    [Fact]
    public void A_meteor_that_hits_nothing_leaves_play_two_seconds_after_its_launch()
    {
        // At height 50 and heading towards positive x, the path meets nothing, so only the time
        // limit can end the flight.
        ExplosivesRange.Drag(new Vector2(60f, 50f), new Vector2(100f, 50f));
        _range.Place(Meteor(speed: 0.5f), 100f, 50f);
        Meteor meteor = _range.Live<Meteor>()[0];
        _range.Seconds(1.9f);
        Assert.True(SceneBehaviour.Exists(meteor) && !meteor.SceneObject.IsDestroyPending);
        // The total is now 2.1 seconds; together with the check at 1.9 this brackets the limit of
        // two seconds.
        _range.Seconds(0.2f);

        Assert.Empty(_range.Live<Meteor>());
        Assert.Empty(_range.weapons.controller._activeWeaponsInScene);
    }

    [Fact]
    public void A_meteor_never_flies_faster_than_its_greatest_speed()
    {
        ExplosivesRange.Drag(new Vector2(200f, 0f), new Vector2(150f, 0f));
        // A speed of 40, against the usual 1.5, is meant to drive the meteor into its cap; the
        // extra 0.01 below allows for rounding in the length.
        _range.Place(Meteor(speed: 40f), 150f, 0f);
        Meteor meteor = _range.Live<Meteor>()[0];
        _range.weapons.Frames(1);
        Assert.InRange(meteor.rb!.Velocity.Length(), 0f, meteor.maxMagnitude + 0.01f);
    }

    [Fact]
    public void Without_a_drag_a_meteor_is_refused()
    {
        // Start and end coincide, so the drag has no direction to launch along.
        ExplosivesRange.Drag(new Vector2(20f, 0f), new Vector2(20f, 0f));
        _range.Place(Meteor(), 20f, 0f);
        _range.weapons.Frames(1);
        Assert.Empty(_range.Live<Meteor>());
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(500f, false)]
    public void A_meteor_sends_a_weapon_it_touches_out_of_play_and_flies_on_only_past_a_lighter_one(float weaponMass, bool fliesOn)
    {
        SceneObject target = _range.Loose("Other weapon", new Vector2(70f, 0f), mass: weaponMass);
        // The loose body becomes a weapon that writes to the shared log, which is how the loop
        // below learns that it has left play.
        FakeWeapon other = target.AddBehaviour<FakeWeapon>(w => w.log = _range.weapons.log);
        ExplosivesRange.Drag(new Vector2(60f, 0f), new Vector2(20f, 0f));
        _range.Place(Meteor(), 20f, 0f);
        Meteor meteor = _range.Live<Meteor>().Single(m => !m.Name.EndsWith("chunk"));
        int frames = 0;
        while (!_range.weapons.log.Contains("exit Other weapon") && frames++ < 50) _range.weapons.Frames(1);

        Assert.Contains("exit Other weapon", _range.weapons.log);
        Assert.False(SceneBehaviour.Exists(other) && !other.SceneObject.IsDestroyPending);
        // With a mass of 1 the meteor must still be in flight, and with 500 it must be gone or
        // going; the touched weapon leaves play in both cases.
        Assert.Equal(fliesOn, SceneBehaviour.Exists(meteor) && !meteor.SceneObject.IsDestroyPending);
    }
}
