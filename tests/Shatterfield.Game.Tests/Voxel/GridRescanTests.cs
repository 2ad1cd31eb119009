/*
 * Checks that GameSceneController.RescanGridRealtime waits for the requested game time, then has
 * the path finder scan its grid again, and does nothing when there is no finder. An ObstacleField
 * supplies the engine, clock and finder, and its Frames call advances them by quarter-second
 * steps.
 */
using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Game.Tests.AI;

namespace Shatterfield.Game.Tests.Voxel;

public sealed class GridRescanTests : IDisposable
{
    public GridRescanTests() => StaticState.ResetAll();

    public void Dispose() => StaticState.ResetAll();

    private static GameSceneController Controller(ObstacleField field) =>
        new SceneObject(field.engine, "game scene").AddBehaviour<GameSceneController>();

    public static TheoryData<float, int, int> Timings => new()
    {
        // Seconds asked for, time scale in percent, quarter-second frames until the scan starts.
        { 1f, 100, 4 },
        { 1f, 50, 8 },
        { 10f, 100, 40 },
        { 0f, 100, 1 },
    };

    [Theory]
    [MemberData(nameof(Timings))]
    public void A_rescan_starts_after_the_seconds_of_game_time_asked_for(float seconds, int timeScalePercent, int frames)
    {
        using var field = new ObstacleField();
        // A small budget spreads the scan over many frames; a scan that ended in the frame it
        // began would never be seen as running.
        field.finder!.ScanNodesPerFrame = 10;
        GameSceneController controller = Controller(field);
        field.Frames();
        field.engine.Time.TimeScale = timeScalePercent / 100f;

        controller.RescanGridRealtime(seconds);
        // Stops one frame short and then takes the last one alone, which pins the start to an
        // exact frame. At half speed a frame adds 0.125 seconds, so 1 second needs 8; for 0
        // seconds this call runs no frame.
        field.Frames(frames - 1);
        Assert.False(field.finder.IsScanning);
        field.Frames();

        Assert.True(field.finder.IsScanning);
    }

    [Fact]
    public void The_rescan_blocks_ground_that_pieces_now_cover()
    {
        using var field = new ObstacleField();
        GameSceneController controller = Controller(field);
        field.Piece(new Vector2(-8f, 3f));
        // The new piece does not block the grid by itself, so the closed ground below can be
        // credited to the rescan.
        Assert.True(field.Open(new Vector2(-8f, 3f)));

        controller.RescanGridRealtime(0.5f);
        // Two frames use up the half second, which leaves two for the scan to finish.
        field.Frames(4);

        Assert.False(field.finder!.IsScanning);
        Assert.False(field.Open(new Vector2(-8f, 3f)));
    }

    [Fact]
    public void Without_a_path_finder_a_rescan_is_quietly_nothing()
    {
        using var field = new ObstacleField(withPathFinder: false);
        GameSceneController controller = Controller(field);

        controller.RescanGridRealtime(0.5f);
        // Runs well past the delay, so that the moment the finder would be needed is really
        // reached.
        field.Frames(4);

        Assert.Empty(field.problems);
    }
}
