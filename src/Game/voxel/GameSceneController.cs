using System.Collections;
using Quarrin.Utilities;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Paths;

/// <summary>The game scene's manager of worlds; here it schedules full rescans of the path-finding grid.</summary>
public class GameSceneController : Singleton<GameSceneController>
{
    /// <summary>Asks for a full scan of the path-finding grid <paramref name="rescanTime"/> seconds of game time from now.</summary>
    public void RescanGridRealtime(float rescanTime) => StartSequence(RescanGrid(rescanTime));

    private IEnumerator RescanGrid(float rescanTime)
    {
        Log.Info($"Path grid rescan in {rescanTime:0.##} s.");
        yield return Wait.Seconds(rescanTime);
        PathFinder? finder = PathFinder.Of(Engine);
        if (finder == null) yield break;
        Log.Info("Path grid rescan started.");
        finder.ScanAll();
    }
}
