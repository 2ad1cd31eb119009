using Shatterfield.Engine.Core;
using Quarrin.SceneManagement;
using Shatterfield.Engine.Input;

namespace Shatterfield.Content.Worlds;

/// <summary>
/// The worlds of the game scene, in the order the world buttons offer them; the first is the one the game
/// scene opens with, and the creation world comes after them. Each world's key goes by its name, so a world
/// keeps its key wherever it stands here.
/// </summary>
public static class GameWorlds
{
    /// <summary>The name of the creation world, where the player paints a planet.</summary>
    public const string PaintPlanetName = "PaintPlanet";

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
        new GameWorld(Machineworld.WorldName, Machineworld.Template),
    ];

    /// <summary>The world the game scene opens with.</summary>
    public static GameWorld Default => All[0];

    /// <summary>The key that opens the world of this name, or null for a world without one.</summary>
    public static Key? KeyOf(string worldName) => worldName switch
    {
        StarSystem.WorldName => Key.F1,
        FrostReach.WorldName => Key.F2,
        EmberBinary.WorldName => Key.F3,
        Machineworld.WorldName => Key.F4,
        PaintPlanetWorld.WorldName => Key.F5,
        _ => null,
    };

    /// <summary>The key of every world in <paramref name="worlds"/> that has one, in list order.</summary>
    public static List<WorldKeyBinding> KeyBindings(IEnumerable<GameWorld> worlds)
    {
        var bindings = new List<WorldKeyBinding>();
        foreach (GameWorld world in worlds)
        {
            if (KeyOf(world.Name) is { } key) bindings.Add(new WorldKeyBinding(key, world.Template));
            else Log.Warning($"The world \"{world.Name}\" has no key; its button still opens it.");
        }
        return bindings;
    }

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
