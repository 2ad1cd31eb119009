/*
 * Sends an energy orb past ships, mines and a voxel planet to pin down when it starts to do harm.
 * The orb begins with isActive false and turns live on reaching the planet or crossing the play
 * area border; until then it passes over targets. Most tests aim it through Launch, step frames,
 * and then read the solid squares, the HitLog lines and which objects still exist.
 */
using System.Numerics;
using Quarrin.Weapons;
using Shatterfield.Content.Weapons;
using Shatterfield.Engine.Core;

namespace Shatterfield.Game.Tests.Weapons;

public sealed class EnergyOrbTunnelTests : IDisposable
{
    private readonly ExplosivesRange _range = new();

    public void Dispose() => _range.Dispose();

    private static Template Orb() => ExplosiveTemplates.EnergyOrb(ExplosivesRange.Tuning(radius: 3f, speed: 0.8f, intensity: 1f));

    private Energy_Orb Launch()
    {
        // The aim is static input state, so it is set before Place releases the pointer; from x =
        // 60 to x = 20 it points toward negative x.
        ExplosivesRange.Drag(new Vector2(60f, 0f), new Vector2(20f, 0f));
        _range.Place(Orb(), 20f, 0f);
        return _range.Live<Energy_Orb>().Single();
    }

    [Fact]
    public void The_orb_burns_a_tunnel_right_through_the_planet_along_its_path()
    {
        Vector2[] path = [new(20f, 0f), new(0f, 0f), new(-20f, 0f)];
        int[] before = path.Select(p => _range.SolidSquaresWithin(p, 2f)).ToArray();
        // A control point 15 units off the path, far outside the orb's radius of 3, shows that the
        // planet is not losing squares everywhere.
        int asideBefore = _range.SolidSquaresWithin(new Vector2(0f, 15f), 2f);
        Energy_Orb orb = Launch();
        Assert.False(orb.isActive);
        _range.Seconds(2.6f);

        for (int i = 0; i < path.Length; i++)
            Assert.True(_range.SolidSquaresWithin(path[i], 2f) <= before[i] - 3, $"the tunnel reaches {path[i]}");
        Assert.Equal(asideBefore, _range.SolidSquaresWithin(new Vector2(0f, 15f), 2f));
        Assert.True(orb.isActive);
        Assert.True(orb.SceneObject.Position.X < -30f, "the orb passes through and out the far side");
        Assert.Empty(_range.weapons.errors);
    }

    // Speeds at which carving only at surface contacts left anything from a full tunnel to nothing at all.
    // A crater of radius 3 takes density within 1.5 of its middle; the tunnel's core, within half of that
    // of the path, must be gone all the way through.
    [Theory]
    [InlineData(60f)]
    [InlineData(92f)]
    [InlineData(116f)]
    [InlineData(200f)]
    public void A_pass_through_the_centre_burns_away_every_grid_point_near_its_path_whatever_its_speed(float speed)
    {
        // Has to match the radius given in Orb(), as the width of the checked core is worked out
        // from it.
        const float radius = 3f;
        var planet = _range.planet;
        int solidBefore = _range.SolidSquaresWithin(Vector2.Zero, 30f);
        ExplosivesRange.Drag(new Vector2(0f, 60f), new Vector2(0f, 40f));
        _range.Place(Orb(), 0f, 40f);
        Energy_Orb orb = _range.Live<Energy_Orb>().Single();
        // Replaces the launch velocity, so the speed under test is the case's own, straight down
        // the y axis.
        orb.rb!.Velocity = new Vector2(0f, -speed);
        int frames = 0;
        while (SceneBehaviour.Exists(orb) && orb.SceneObject.Position.Y > -40f && frames++ < 600) _range.weapons.Frames(1);

        Assert.True(orb.isActive);
        VoxelGrid grid = planet.grid!;
        var left = new List<string>();
        for (int p = 0; p < grid.PointCount; p++)
        {
            (int x, int y) = grid.GetCoords(p);
            Vector3 w = planet.SceneObject.TransformPoint(new Vector3(x - grid.offset.X, y - grid.offset.Y, 0f));
            // The path runs along x = 0, so the distance from it is just |X|; the core reaches 3 *
            // 0.25 = 0.75, half of the 1.5 within which a crater takes density.
            if (MathF.Abs(w.X) <= radius * 0.25f && grid.IsSolid(p)) left.Add($"({w.X:0.#}, {w.Y:0.#}) {grid.density[p]:0.00}");
        }
        Assert.True(left.Count == 0, $"{left.Count} grid points in the tunnel's core are still solid: {string.Join(", ", left.Take(12))}");
        // Without this, a planet with no solid squares to begin with would pass the check above.
        Assert.True(_range.SolidSquaresWithin(Vector2.Zero, 30f) < solidBefore);
        Assert.Empty(_range.weapons.errors);
    }

    [Fact]
    public void Crossing_the_border_the_orb_goes_live_hits_a_ship_once_wipes_out_a_weapon_and_leaves_play_after_the_far_border()
    {
        PlayAreaBorder.Around(_range.weapons, 80f);
        _range.Loose("Ship", new Vector2(60f, 0f), ship: true, radius: 0.5f);
        _range.Place(ExplosiveTemplates.Mine(ExplosivesRange.Tuning(2f, speed: 0f, intensity: 40f)), 45f, 0.5f);
        Mine mine = _range.Live<Mine>().Single();
        Energy_Orb orb = Launch();
        _range.Seconds(1.05f);

        Assert.True(orb.isActive);
        // One strike gives two lines, the impact and the disabling; the same count at the end
        // shows there was no second strike.
        Assert.Equal(2, HitLog.lines.Count);
        Assert.StartsWith("ship (", HitLog.lines[0]);
        Assert.EndsWith(" 1", HitLog.lines[0]);
        Assert.Equal("ship emp", HitLog.lines[1]);
        Assert.False(SceneBehaviour.Exists(mine));

        // The orb must still exist as it crosses x = -80 and be gone 2.1 seconds later; 400 frames
        // bound the wait.
        int frames = 0;
        while (orb.SceneObject.Position.X > -80f && frames++ < 400) _range.weapons.Frames(1);
        Assert.True(SceneBehaviour.Exists(orb));
        _range.Seconds(2.1f);
        Assert.False(SceneBehaviour.Exists(orb));
        Assert.Equal(2, HitLog.lines.Count);
    }

    [Theory]
    [InlineData("goes off")]
    [InlineData("leaves play")]
    public void An_orb_not_yet_live_over_a_mine_that_goes_away_flies_on_untroubled(string how)
    {
        _range.Place(ExplosiveTemplates.Mine(ExplosivesRange.Tuning(2f, speed: 0f, intensity: 40f)), 45f, 0.5f);
        Mine mine = _range.Live<Mine>().Single();
        Energy_Orb orb = Launch();
        // Stops with the orb about level with the mine at x = 45, so the mine goes away while the
        // orb is over it.
        int frames = 0;
        while (orb.SceneObject.Position.X > 45.5f && frames++ < 400) _range.weapons.Frames(1);
        _range.weapons.Frames(1);
        Assert.False(orb.isActive);

        if (how == "goes off") mine.ImpactWeapon();
        else mine.OnExitWeapon();
        _range.Seconds(2.6f);

        Assert.False(SceneBehaviour.Exists(mine));
        Assert.Empty(_range.weapons.errors);
        Assert.True(orb.isActive, "the orb still goes live when it reaches the planet");
    }

    [Fact]
    public void An_orb_not_yet_live_passes_a_ship_without_touching_it()
    {
        _range.Loose("Ship", new Vector2(60f, 0f), ship: true, radius: 0.5f);
        Energy_Orb orb = Launch();
        // The same ship and time as in the border test, where a live orb does hit; with no border
        // here to cross, the log stays empty.
        _range.Seconds(1.05f);

        Assert.False(orb.isActive);
        Assert.Empty(HitLog.lines);
    }
}
