using System.Collections;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Paths;

/// <summary>
/// Keeps the path-finding grid true in a world whose obstacles keep moving: from its first frame it scans
/// the whole grid at once every <see cref="ScanInterval"/> seconds, for as long as its world lives.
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
            if (_finder != null && ReferenceEquals(_finder.Grid, firstGrid)) _finder.ScanAllNow();
        }
    }
}
