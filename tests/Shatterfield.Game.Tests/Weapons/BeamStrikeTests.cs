/*
 * Checks beam weapons on a firing range: where the ray ends, what it damages, how its line is
 * drawn and when it leaves. A test places targets and a shooter, fires a beam from a straight or
 * jagged template, steps time, and then reads the line's points or the static HitLog. Expected end
 * points are the target's near edge, that is its centre distance less its radius. The log lines
 * hold the kind of target, the hit point and the damage.
 */
using System.Numerics;
using Quarrin.AI;
using Quarrin.Weapons;
using Shatterfield.Content.Weapons;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Game.Tests.Weapons;

public sealed class BeamStrikeTests : IDisposable
{
    private readonly ShotRange _range = new();

    public void Dispose() => _range.Dispose();

    private static Template Straight(float intensity = 4f) => ProjectileTemplates.Beam(ShotRange.BeamTuning(intensity));

    private static Template Jagged() => ProjectileTemplates.Beam(ShotRange.BeamTuning(), jagged: true);

    /// <summary>
    /// Copies the line's current points into a new array, so a result kept from one frame is not
    /// changed by later ones. The last entry is where the beam ends.
    /// </summary>
    private static Vector3[] Points(BeamWeapon beam)
    {
        LineRenderer line = beam.lineRenderer!;
        var points = new Vector3[line.PositionCount];
        line.GetPositions(points);
        return points;
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.001f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_beam_damages_what_it_touches_once_though_the_ray_meets_it_every_frame_and_leaves_after_its_visible_time()
    {
        _range.Ship(new Vector2(30f, 0f));
        BeamWeapon beam = _range.FireBeam(Straight(), _range.Shooter(Vector2.Zero));

        // Two checks bracket the visible time: the beam is still there after 0.26 seconds and gone
        // after 0.38.
        _range.Seconds(0.26f);
        Assert.False(ShotRange.Gone(beam));
        Near(new Vector3(28f, 0f, 0f), Points(beam)[^1]);
        _range.Seconds(0.12f);

        Assert.True(ShotRange.Gone(beam));
        // One line in the log, although the ray met the ship on many frames. The 4 is the default
        // intensity of Straight.
        Assert.Equal(["ship (28,0) 4"], HitLog.lines);
    }

    [Theory]
    [InlineData(WeaponTags.AsteroidLayer, "asteroid")]
    [InlineData(WeaponTags.ShipShieldLayer, "shield")]
    public void A_beam_stops_at_the_first_thing_in_its_way_and_spares_what_lies_behind(int nearLayer, string nearKind)
    {
        // Either obstacle is centred at 15 with a radius of 1, so the beam must end at 14, well
        // short of the ship at 30.
        if (nearKind == "asteroid") _range.Target<FakeAsteroid>("Rock", new Vector2(15f, 0f), 1f, nearLayer);
        else _range.Target<FakeShield>("Shield", new Vector2(15f, 0f), 1f, nearLayer, WeaponTags.ShipShield);
        _range.Ship(new Vector2(30f, 0f));
        BeamWeapon beam = _range.FireBeam(Straight(9f), _range.Shooter(Vector2.Zero));
        _range.Seconds(0.1f);

        Near(new Vector3(14f, 0f, 0f), Points(beam)[^1]);
        Assert.DoesNotContain(HitLog.lines, l => l.StartsWith("ship"));
        if (nearKind == "shield") Assert.Equal(["shield (14,0) 9"], HitLog.lines);
    }

    [Fact]
    public void A_beam_that_meets_nothing_draws_eighty_units_ahead_and_damages_nothing()
    {
        BeamWeapon beam = _range.FireBeam(Straight(), _range.Shooter(new Vector2(5f, 5f), angle: 90f));
        _range.Seconds(0.1f);

        Vector3[] points = Points(beam);
        Assert.Equal(5f, points[^1].X, 3);
        // Facing 90 degrees from (5,5), the beam runs straight up: 5 + 80 = 85.
        Assert.Equal(85f, points[^1].Y, 3);
        Assert.Empty(HitLog.lines);
    }

    [Fact]
    public void A_beam_passes_out_of_its_shooters_own_hull_instead_of_striking_it()
    {
        // A turret sits inside its carrier's hull: the ray starts one unit ahead of it, still inside the hull.
        SceneObject carrier = _range.Ship(Vector2.Zero, radius: 4f);
        SceneObject turret = new(_range.engine, "Turret");
        // Without keeping its world placement, the turret takes its local place under the carrier
        // and so sits at the hull's centre.
        turret.SetParent(carrier, keepWorldPlacement: false);
        _range.Target<FakeAsteroid>("Rock", new Vector2(20f, 0f), 1f, WeaponTags.AsteroidLayer);
        BeamWeapon beam = _range.FireBeam(Straight(5f), turret);
        _range.Seconds(0.1f);

        // The rock at 20 with a radius of 1 is struck at 19, which shows that the ray passed
        // through the carrier's hull of radius 4.
        Near(new Vector3(19f, 0f, 0f), Points(beam)[^1]);
        Assert.DoesNotContain(HitLog.lines, l => l.StartsWith("ship"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_beam_whose_shooter_is_destroyed_or_back_in_its_pool_ends_at_the_next_frame(bool destroyed)
    {
        SceneObject shooter = _range.Shooter(Vector2.Zero);
        BeamWeapon beam = _range.FireBeam(Straight(), shooter);
        _range.Seconds(0.06f);
        // A pooled shooter is only made inactive and still exists, so a beam that looked only for
        // destruction would keep firing from it.
        if (destroyed) SceneObject.Destroy(shooter);
        else shooter.SetActive(false);
        _range.weapons.Frames(2);

        Assert.True(ShotRange.Gone(beam));
    }

    [Fact]
    public void The_beam_follows_its_shooter_as_it_moves()
    {
        SceneObject shooter = _range.Shooter(Vector2.Zero);
        BeamWeapon beam = _range.FireBeam(Straight(), shooter);
        _range.Seconds(0.06f);
        // Moved between frames, so the beam's first point can only match if the beam reads the
        // shooter's position again on the next frame.
        shooter.Position = new Vector3(0f, 10f, 0f);
        _range.weapons.Frames(1);

        Near(new Vector3(0f, 10f, 0f), Points(beam)[0]);
    }

    [Fact]
    public void A_jagged_beam_to_a_target_ten_units_away_has_five_points_the_inner_three_jittered_off_the_straight_line()
    {
        // Centred at 11 with a radius of 1, the rock puts the beam's end exactly 10 units away.
        _range.Target<FakeAsteroid>("Rock", new Vector2(11f, 0f), 1f, WeaponTags.AsteroidLayer);
        BeamWeapon beam = _range.FireBeam(Jagged(), _range.Shooter(Vector2.Zero));
        var seen = new List<Vector3[]>();
        for (int frame = 0; frame < 4; frame++)
        {
            _range.weapons.Frames(1);
            seen.Add(Points(beam));
        }

        foreach (Vector3[] points in seen)
        {
            Assert.Equal(5, points.Length);
            Near(Vector3.Zero, points[0]);
            Near(new Vector3(10f, 0f, 0f), points[4]);
            // The inner points are spaced by the length over the point count, 10 / 5 = 2, so they
            // lie near x = 2, 4 and 6, and the last one sits on the hit at 10. Jitter may move an
            // inner point by up to one unit; the extra 0.0001 allows for rounding.
            for (int i = 1; i <= 3; i++) Assert.True(Vector2.Distance(new Vector2(points[i].X, points[i].Y), new Vector2(2f * i, 0f)) <= 1.0001f);
        }
        // Jittered anew every frame.
        Assert.NotEqual(seen[0][2], seen[1][2]);
    }

    [Fact]
    public void A_straight_beam_keeps_its_two_points()
    {
        // Four times the length of the jagged case, yet the line still has two points, so the
        // count does not grow with distance here.
        _range.Target<FakeAsteroid>("Rock", new Vector2(41f, 0f), 1f, WeaponTags.AsteroidLayer);
        BeamWeapon beam = _range.FireBeam(Straight(), _range.Shooter(Vector2.Zero));
        _range.Seconds(0.1f);

        Vector3[] points = Points(beam);
        Assert.Equal(2, points.Length);
        Near(Vector3.Zero, points[0]);
        Near(new Vector3(40f, 0f, 0f), points[1]);
    }

    [Fact]
    public void Beams_with_a_random_direction_each_point_their_own_way()
    {
        SceneObject shooter = _range.Shooter(Vector2.Zero);
        // Angles are rounded to whole degrees and repeats collapse in the set. Six different ones
        // out of eight are enough, which leaves room for chance repeats.
        var angles = new HashSet<int>();
        for (int i = 0; i < 8; i++)
        {
            BeamWeapon beam = _range.FireBeam(Straight(), shooter, randomDir: true);
            angles.Add((int)MathF.Round(beam.SceneObject.AngleZ));
        }
        Assert.True(angles.Count >= 6, string.Join(",", angles));
    }

    [Fact]
    public void A_beam_hit_shows_a_spark_where_it_struck()
    {
        _range.Ship(new Vector2(30f, 0f));
        _range.FireBeam(Straight(), _range.Shooter(Vector2.Zero));
        // One frame is enough for the ray to strike, and the spark is looked for at once, while it
        // is live.
        _range.weapons.Frames(1);

        ParticleEffect spark = Assert.Single(_range.Live<ParticleEffect>(), p => p.Name == ProjectileEffects.BeamSpark.Name);
        Assert.Equal(28f, spark.SceneObject.Position.X, 3);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(-1, false)]
    [InlineData(9, false)]
    public void A_beam_is_drawn_in_its_shooters_faction_colour_and_one_of_no_known_faction_in_its_own(int faction, bool tinted)
    {
        // The faction list is static, so the test replaces its contents with one red faction of ID
        // 2, and the finally block resets the static state even when an assertion fails. IDs -1
        // and 9 then match no faction.
        AllegianceManager.allFactions.Clear();
        AllegianceManager.allFactions.Add(new Faction { ID = 2, colour = new Colour(1f, 0f, 0f) });
        try
        {
            // Built by hand, because the shooter and faction have to be set between instantiating
            // the beam and calling Fire.
            SceneObject shot = Straight().Instantiate(_range.engine, null, Vector3.Zero, null);
            BeamWeapon beam = shot.GetBehaviour<BeamWeapon>()!;
            beam.firedBy = _range.Shooter(Vector2.Zero);
            beam.weaponFaction = faction;
            beam.Fire();
            _range.weapons.Frames(1);

            Colour drawn = beam.lineRenderer!.StartColour;
            Assert.Equal(tinted, !drawn.Equals(ProjectileTemplates.BeamColour));
            // The drawn colour need not equal the faction's red; it must only have moved toward it
            // from the beam's own colour, with more red and less blue.
            if (tinted) Assert.True(drawn.R > ProjectileTemplates.BeamColour.R && drawn.B < ProjectileTemplates.BeamColour.B);
        }
        finally
        {
            StaticState.ResetAll();
        }
    }
}
