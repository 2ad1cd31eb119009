using Shatterfield.Engine.Core;
using Shatterfield.Engine.Paths;

/// <summary>Starts a full scan of the path grid once the world's bodies are in place, spread over the next frames.</summary>
public sealed class PathGridScan : SceneBehaviour
{
    protected override void OnFirstFrame() => PathFinder.Of(Engine)?.ScanAll();
}
