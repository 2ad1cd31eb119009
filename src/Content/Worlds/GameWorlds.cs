using Shatterfield.Engine.Core;

namespace Shatterfield.Content.Worlds;

/// <summary>
/// The worlds of the game scene, in the order the world buttons and the F1, F2, F3 keys offer them; the
/// first is the one the game scene opens with. The creation world comes after them, on F5.
/// </summary>
public static class GameWorlds
{
    private static GameWorld[]? _all;
    private static GameWorld? _creation;
    private static GameWorld[]? _offered;

    static GameWorlds() => StaticState.Register(StaticScope.Run, typeof(GameWorlds), static () =>
    {
        _all = null;
        _creation = null;
        _offered = null;
    }, nameof(_all), nameof(_creation), nameof(_offered));

    public static IReadOnlyList<GameWorld> All => _all ??=
    [
        new GameWorld(StarSystem.WorldName, StarSystem.Template),
        new GameWorld(FrostReach.WorldName, FrostReach.Template),
        new GameWorld(EmberBinary.WorldName, EmberBinary.Template),
    ];

    /// <summary>The world the game scene opens with.</summary>
    public static GameWorld Default => All[0];

    /// <summary>The creation world, where the player paints a planet; its key is bound by its name, after the worlds above.</summary>
    public static GameWorld Creation => _creation ??= new GameWorld(PaintPlanetWorld.WorldName, PaintPlanetWorld.Template);

    /// <summary>Every world a button offers: the worlds to wreck, then the creation world.</summary>
    public static IReadOnlyList<GameWorld> Offered => _offered ??= [.. All, Creation];

    /// <summary>The offered world of that name, or null.</summary>
    public static GameWorld? Named(string name)
    {
        foreach (GameWorld world in Offered)
            if (string.Equals(world.Name, name, StringComparison.Ordinal)) return world;
        return null;
    }
}
