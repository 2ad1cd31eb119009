/*
 * Exercises the shield ring through its full cycle: hits wear its strength from 500 to nothing, it
 * goes down and lets things through, and after ResetDelay it returns at full strength, cutting
 * whatever lies across its rim. AddImpact drives the first half and stepping frames the second.
 * The constructor builds the ring under a bare root next to a path grid that sees the shield's
 * layer alone, so colour, glow, trench and ship paths can be checked without the rest of the
 * world. Drop and Seconds move a test to the phase it needs.
 */
using System.Numerics;
using Shatterfield.Content.Worlds;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Paths;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Game.Tests.Voxel;

/// <summary>The machine world's ring as the world builds it, alone in an engine with physics and a path grid.</summary>
[Collection("Engine")]
public sealed class MachineworldShieldTests : IDisposable
{
    private readonly VoxelWorld _world = new();
    private readonly PathFinder _finder;
    private readonly MachineworldShield _shield;

    public MachineworldShieldTests()
    {
        // 150 nodes of 2 units starting at -150 cover 300 units each way, which leaves open ground
        // around a ring of radius 80 for paths to use.
        var grid = new PathGrid(new Vector2(-150f, -150f), 2f, 150, 150, LayerMask.Of(MachineworldShield.ShieldLayer)) { NodeRadius = 1f };
        _finder = _world.engine.AddSystem(new PathFinder(grid));
        var root = new SceneObject(_world.engine, "Machine World");
        _shield = Machineworld.CreateShield(_world.engine, root).GetBehaviour<MachineworldShield>()!;
        _world.Frames(2);
        // The scan comes after two frames, so that the ring's collider is in the physics world and
        // marks its nodes as blocked.
        _finder.ScanAllNow();
    }

    public void Dispose() => _world.Dispose();

    private static readonly Vector2 OnRim = new(MachineworldShield.ChopRadius, 0f);

    /// <summary>
    /// Rounds up to whole steps, so at least the time asked for passes.
    /// </summary>
    private void Seconds(float seconds) => _world.Frames((int)MathF.Ceiling(seconds / (float)VoxelWorld.Step));

    /// <summary>
    /// Ten hits of 50 use up exactly the 500 of a full ring; on a worn one the strength would go
    /// below zero.
    /// </summary>
    private void Drop()
    {
        for (int i = 0; i < 10; i++) _shield.AddImpact(OnRim, 50f);
    }

    [Fact]
    public void Ten_hits_of_fifty_bring_it_down_at_the_tenth_and_it_comes_back_full_ten_seconds_later()
    {
        for (int i = 0; i < 9; i++) _shield.AddImpact(OnRim, 50f);
        Assert.True(_shield.IsUp);
        _shield.AddImpact(OnRim, 50f);
        Assert.False(_shield.IsUp);
        // IsUp changes with the hit itself, while the collider is given a frame to follow.
        _world.Frames(1);
        Assert.True(_shield.shieldCollider!.IsTrigger, "a downed shield still stops things");

        // Hits on a downed shield still count, but the return restores the full strength regardless.
        _shield.AddImpact(OnRim, 120f);
        Assert.Equal(-120f, _shield.shieldHP);
        // Stops half a second short of the return, and the next call goes half a second past it,
        // which brackets the delay.
        Seconds(MachineworldShield.ResetDelay - 0.5f);
        Assert.False(_shield.IsUp);
        Seconds(1f);

        Assert.Equal(500f, _shield.shieldHP);
        Assert.False(_shield.shieldCollider.IsTrigger);
        // The countdown has to be wound back up as well, or the next drop would not last the full
        // delay.
        Assert.Equal(MachineworldShield.ResetDelay, _shield.waitToReset);
    }

    [Fact]
    public void Its_colour_follows_the_strength_left_and_its_activation_rises_only_while_it_is_down()
    {
        Material material = _shield.renderer!.Material!;
        Colour full = material.GetColour(MachineworldShield.ShieldColourProperty);
        _shield.AddImpact(OnRim, 250f);
        // 250 of 500 is left, so the gradient is read at 0.5.
        Assert.Equal(_shield.shieldColour.Evaluate(0.5f), material.GetColour(MachineworldShield.ShieldColourProperty));
        Assert.NotEqual(full, material.GetColour(MachineworldShield.ShieldColourProperty));
        _world.Frames(10);
        Assert.Equal(0f, _shield.Activation);

        _shield.AddImpact(OnRim, 250f);
        _world.Frames(10);
        // The second 250 takes the strength to exactly 0, which counts as down. From then on
        // activation grows by the time that passes, here ten steps.
        Assert.Equal(10f * (float)VoxelWorld.Step, _shield.Activation, 3);
    }

    [Fact]
    public void A_hit_stamps_a_glow_time_on_the_vertices_it_reaches_and_none_on_those_at_its_reach_or_beyond()
    {
        Mesh mesh = _shield.meshFilter!;
        Vector3[] vertices = _shield.vertices;
        // A rim vertex: the hit lands exactly on it, so its neighbours lie at known distances.
        int at = Array.FindIndex(vertices, v => MathF.Abs(v.X - (MachineworldShield.ChopRadius + Machineworld.ShieldBand)) < 1e-3f && MathF.Abs(v.Y) < 1e-3f);
        Vector2 hit = new(vertices[at].X, vertices[at].Y);
        // Far past any frame's clock, so a stamp cannot be mistaken for "now".
        _world.Frames(50);
        float now = _world.engine.Time.Time;
        // Picks a vertex roughly 4 units from the hit; its exact distance then serves as the
        // reach, which puts that vertex right on the limit, where the glow must already be 0.
        int reachIndex = Array.FindIndex(vertices, v => MathF.Abs(Vector2.Distance(new Vector2(v.X, v.Y), hit) - 4f) < 0.05f);
        float reach = Vector2.Distance(new Vector2(vertices[reachIndex].X, vertices[reachIndex].Y), hit);

        _shield.AddImpact(hit, reach);

        ReadOnlySpan<Vector2> glow = mesh.UV2;
        Assert.Equal(now + MachineworldShield.LongestGlow, glow[at].X, 3);
        Assert.Equal(0f, glow[reachIndex].X);
        // Vertices between half the reach and the full reach are checked by neither branch, as
        // their glow may be too short to tell from none.
        for (int i = 0; i < vertices.Length; i++)
        {
            float d = Vector2.Distance(new Vector2(vertices[i].X, vertices[i].Y), hit);
            if (d >= reach) Assert.Equal(0f, glow[i].X);
            else if (d < reach * 0.5f) Assert.True(glow[i].X > now, $"vertex {i} at {d:0.##} does not glow");
        }
        // Game time is far past what an 8-bit colour could hold: the stamp lives in the float channel.
        Assert.True(now > 1f);
    }

    [Fact]
    public void Coming_back_saws_a_trench_into_a_planet_across_its_rim_and_destroys_a_rock_caught_there()
    {
        // The ring goes down before the rock and the body are placed on its rim, so the raised
        // ring cannot push them away first.
        Drop();
        _world.Frames(2);
        // A rock on the ring's far side, and a body whose middle the ring crosses at x = 80.
        SceneObject rock = AsteroidTemplates.Rock(0).Instantiate(_world.engine, null, new Vector3(-MachineworldShield.ChopRadius, 0f, 0f), Quaternion.Identity);
        VoxelSpawner body = _world.Body(VoxelWorld.Small(64), position: new Vector3(MachineworldShield.ChopRadius, 0f, 0f));
        _world.Frames(2);
        // Grid point (x, y) lies at (x - 32 + 80, y - 32) in the world here.
        int onCircle = body.GetIndex(32, 32), inBand = body.GetIndex(35, 32), pastBand = body.GetIndex(40, 32);
        // Copied, because the returning ring cuts into the body's own density array.
        float[] before = body.density.ToArray();

        Seconds(MachineworldShield.ResetDelay);

        Assert.True(_shield.IsUp);
        // The cut shrinks evenly with distance from the circle, as (ChopWidth - distance) / 2.5.
        // The three points lie at x = 80, 83 and 88, so their distances are 0, 3 and 8, and the
        // last is out of reach.
        Assert.Equal(before[onCircle] - MachineworldShield.ChopWidth / 2.5f, body.density[onCircle], 3);
        Assert.Equal(before[inBand] - (MachineworldShield.ChopWidth - 3f) / 2.5f, body.density[inBand], 3);
        Assert.Equal(before[pastBand], body.density[pastBand]);
        Assert.True(rock.IsDestroyed || rock.IsDestroyPending, "the rock on the rim survived the ring closing");
        Assert.Empty(_world.errors);
    }

    private PathResult PathAcross()
    {
        var result = new PathResult();
        // The ends lie on opposite sides of the ring, 240 units apart in a straight line through
        // its centre.
        Assert.True(_finder.FindPathNow(new Vector2(-120f, 0f), new Vector2(120f, 0f), result), "no path across the ring's world");
        return result;
    }

    private void SettleGrid()
    {
        // Grid updates are worked off over several frames. The cap turns an update that never
        // finishes into a failed assertion instead of an endless loop.
        for (int i = 0; i < 200 && (_finder.PendingUpdates > 0 || _finder.IsScanning); i++) _world.Frames(1);
        Assert.Equal(0, _finder.PendingUpdates);
    }

    [Fact]
    public void Ships_path_around_the_ring_while_it_is_up_and_through_it_while_it_is_down()
    {
        PathResult around = PathAcross();
        Assert.All(around.Waypoints, p => Assert.True(p.Length() > MachineworldShield.ChopRadius, $"waypoint {p} is inside the ring"));
        // The tightest way round a bare circle of radius 80 is about 296: two tangents of 89 and
        // an arc of 117. The ring's band and the grid's steps add to that, so 300 here and 250
        // below separate going round from the straight 240.
        Assert.True(around.Length > 300f, $"a path of {around.Length:0} cannot go around a ring of radius 80");

        Drop();
        SettleGrid();
        PathResult through = PathAcross();
        Assert.True(through.Length < 250f, $"a path of {through.Length:0} went around a ring that is down");

        // Waits just past the return, then lets the grid take in the solid ring before the last
        // path is asked for.
        Seconds(MachineworldShield.ResetDelay + 0.1f);
        SettleGrid();
        Assert.True(PathAcross().Length > 300f, "the ring came back but paths still cross it");
    }
}
