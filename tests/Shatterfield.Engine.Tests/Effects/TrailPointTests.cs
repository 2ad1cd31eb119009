/*
 * Checks which points a trail lays, keeps and drops, without looking at its mesh. Trail spawns a
 * renderer with a given lifetime and spacing, Fly moves its object and steps a frame each time,
 * and Points copies the result into a list, oldest first. The tests then vary one condition, such
 * as pausing, teleporting, clearing, stopping emission or reactivating the object.
 */
using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Engine.Tests.Effects;

[Collection(EffectsCollection.Name)]
public sealed class TrailPointTests : IDisposable
{
    private readonly EffectScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private TrailRenderer Trail(float time, float minDistance) => _scene.Spawn<TrailRenderer>(t =>
    {
        t.Time = time;
        t.MinVertexDistance = minDistance;
    }, "Engine trail");

    /// <summary>Moves the trail's object along x by <paramref name="perFrame"/> each frame.</summary>
    private void Fly(TrailRenderer trail, int frames, float perFrame)
    {
        // The object moves before the frame runs, so the trail sees the new position in that same
        // frame.
        for (int i = 0; i < frames; i++)
        {
            trail.SceneObject.Position += new Vector3(perFrame, 0f, 0f);
            _scene.Frame();
        }
    }

    /// <summary>
    /// Copies the positions into a list, so a result taken earlier can be compared with the trail
    /// after more frames.
    /// </summary>
    private static List<Vector3> Points(TrailRenderer trail) => Enumerable.Range(0, trail.PointCount).Select(trail.GetPoint).ToList();

    [Fact]
    public void Points_age_out_after_the_trail_time()
    {
        TrailRenderer trail = Trail(0.5f, 0.1f);

        Fly(trail, 120, 1f);

        float now = _scene.Engine.Time.Time;
        // Half a second holds about thirty frames with one point each; the range allows one more
        // at the age limit.
        Assert.InRange(trail.PointCount, 30, 31);
        for (int i = 0; i < trail.PointCount; i++) Assert.True(now - trail.GetPointTime(i) <= 0.5f + 1e-4f);
        Assert.Equal(trail.SceneObject.Position, trail.GetPoint(trail.PointCount - 1));
    }

    [Theory]
    [InlineData(0.0625f, 0.25f, 4)]
    [InlineData(0.3f, 0.2f, 1)]
    [InlineData(0.1f, 0.25f, 3)]
    public void Points_are_laid_only_after_the_min_vertex_distance(float perFrame, float minDistance, int framesPerPoint)
    {
        TrailRenderer trail = Trail(100f, minDistance);
        // Lays the starting point before any movement. It is the 1 in the expected count below.
        _scene.Frame();

        Fly(trail, 24, perFrame);

        // Steps of 0.1 reach 0.25 on the third frame, so 24 frames add 8 points and the total is
        // 9. Steps of 0.0625 reach it exactly on the fourth, which shows that an equal distance is
        // enough.
        Assert.Equal(1 + 24 / framesPerPoint, trail.PointCount);
        List<Vector3> points = Points(trail);
        for (int i = 1; i < points.Count; i++) Assert.True(Vector3.Distance(points[i], points[i - 1]) >= minDistance - 1e-4f);
    }

    [Fact]
    public void Still_object_lays_one_point()
    {
        TrailRenderer trail = Trail(5f, 0.1f);
        _scene.Frames(30);
        Assert.Equal(1, trail.PointCount);
    }

    [Fact]
    public void Paused_game_freezes_the_trail()
    {
        TrailRenderer trail = Trail(0.5f, 0.1f);
        Fly(trail, 20, 1f);
        List<Vector3> before = Points(trail);

        _scene.Engine.Time.TimeScale = 0f;
        // Three seconds is far longer than the half-second life, so every point would be gone if
        // ageing used unscaled time.
        _scene.Run(3f);

        Assert.Equal(before, Points(trail));
    }

    [Fact]
    public void Teleport_then_clear_leaves_no_streak_from_the_old_place()
    {
        TrailRenderer trail = Trail(5f, 0.1f);
        Fly(trail, 10, 1f);

        trail.SceneObject.Position = new Vector3(-500f, 40f, 0f);
        // Clear has to come after the move and before the next frame. The old points are then gone
        // when the new place gets its first one.
        trail.Clear();
        _scene.Frame();

        Assert.Equal(new[] { new Vector3(-500f, 40f, 0f) }, Points(trail));
    }

    [Fact]
    public void Trail_that_stops_emitting_runs_out_behind_its_object()
    {
        TrailRenderer trail = Trail(0.5f, 0.1f);
        Fly(trail, 30, 1f);
        trail.Emitting = false;

        Fly(trail, 10, 1f);
        Assert.True(trail.PointCount > 0);
        // The object has flown ten units since emission stopped, while the newest point stayed
        // where it was laid.
        Assert.True(trail.GetPoint(trail.PointCount - 1).X < trail.SceneObject.Position.X - 5f);

        // Forty frames without emission outlast the half-second life, so the last point expires
        // too.
        Fly(trail, 30, 1f);
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void Shortening_the_time_drops_the_older_points_at_once()
    {
        TrailRenderer trail = Trail(2f, 0.1f);
        Fly(trail, 60, 1f);
        int full = trail.PointCount;

        trail.Time = 0.25f;
        Fly(trail, 1, 1f);

        // Sixty frames at one point each shrink to roughly a quarter of a second's worth, about
        // 15, which is below 60 / 3 = 20.
        Assert.True(trail.PointCount < full / 3);
    }

    [Fact]
    public void Reused_object_starts_a_fresh_trail()
    {
        TrailRenderer trail = Trail(5f, 0.1f);
        Fly(trail, 10, 1f);

        trail.SceneObject.SetActive(false);
        // Moves while inactive, so a trail that kept its points across reactivation would show
        // both places.
        trail.SceneObject.Position = new Vector3(100f, 0f, 0f);
        trail.SceneObject.SetActive(true);
        _scene.Frame();

        Assert.Equal(new[] { new Vector3(100f, 0f, 0f) }, Points(trail));
    }

    [Fact]
    public void Long_trail_keeps_its_points_oldest_first_as_it_grows()
    {
        // The very long life means no point expires, so the count has to equal the number of
        // frames flown.
        TrailRenderer trail = Trail(1000f, 0.5f);
        Fly(trail, 200, 1f);

        List<Vector3> points = Points(trail);
        Assert.Equal(200, points.Count);
        for (int i = 1; i < points.Count; i++) Assert.Equal(points[i - 1].X + 1f, points[i].X, 3);
    }

    [Fact]
    public void Point_outside_the_trail_is_refused()
    {
        TrailRenderer trail = Trail(1f, 0.1f);
        _scene.Frame();
        // One frame laid one point, so index 1 is the first one past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => trail.GetPoint(1));
    }
}
