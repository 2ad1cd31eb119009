using System.Numerics;
using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Paths;

/// <summary>One object's handle on its engine's path finder: starts requests and tells whether the latest is answered.</summary>
public sealed class PathRequester
{
    private readonly GameEngine _engine;
    private PathFinder? _askedOf;
    private long _lastTicket;

    public PathRequester(GameEngine engine) => _engine = engine ?? throw new ArgumentNullException(nameof(engine));

    /// <summary>True when the latest request has been answered or dropped, or none is outstanding.</summary>
    public bool IsDone => _askedOf == null || _askedOf.IsDone(_lastTicket);

    /// <summary>Asks for a path; false, and no callback ever, when the engine has no path finder.</summary>
    public bool StartPath(Vector2 start, Vector2 end, Action<PathResult> onComplete)
    {
        PathFinder? finder = PathFinder.Of(_engine);
        if (finder == null) return false;
        _lastTicket = finder.RequestPath(start, end, onComplete);
        _askedOf = finder;
        return true;
    }
}
