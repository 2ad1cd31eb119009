using Shatterfield.Engine.Core;

namespace Shatterfield.Content.Worlds;

/// <summary>
/// The worlds of the game scene, in the order the world buttons and the F1, F2, F3 keys offer them; the
/// first is the one the game scene opens with.
/// </summary>
public static class GameWorlds
{
    private static GameWorld[]? _all;

    static GameWorlds() => StaticState.Register(StaticScope.Run, typeof(GameWorlds), static () => _all = null, nameof(_all));

    public static IReadOnlyList<GameWorld> All => _all ??=
    [
        new GameWorld(StarSystem.WorldName, StarSystem.Template),
        new GameWorld(FrostReach.WorldName, FrostReach.Template),
        new GameWorld(EmberBinary.WorldName, EmberBinary.Template),
    ];

    /// <summary>The world the game scene opens with.</summary>
    public static GameWorld Default => All[0];
}
