using System.Collections;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Paths;

/// <summary>
/// Keeps the path-finding grid true in a world whose obstacles keep moving: from its first frame it has
/// the whole grid scanned every <see cref="ScanInterval"/> seconds, for as long as its world lives. The
/// scan is the finder's spread one: a whole play-area grid tested in one go costs about 20 ms, a frame's
/// budget, where spread over frames it costs about a millisecond a frame and paths keep the last answers
/// meanwhile.
/// </summary>
public sealed class PathScanner : SceneBehaviour
{
    public const float ScanInterval = 2.5f;

    /// <summary>The path finder's grid as it was on the first frame; only that grid is scanned.</summary>
    public PathGrid? firstGrid;

    private PathFinder? _finder;

    protected override void OnFirstFrame()
    {
        _finder = PathFinder.Of(Engine);
        firstGrid = _finder?.Grid;
        if (firstGrid == null)
        {
            Log.Info($"The path scanner of \"{SceneObject.Root.Name}\" found no path-finding grid; it scans nothing.");
            return;
        }
        StartSequence(ScanGridForChanges());
    }

    private IEnumerator ScanGridForChanges()
    {
        while (true)
        {
            yield return Wait.Seconds(ScanInterval);
            // A scan still under way (one the world switch asked for) is left to finish rather than restarted.
            if (_finder != null && ReferenceEquals(_finder.Grid, firstGrid) && !_finder.IsScanning) _finder.ScanAll();
        }
    }
}
