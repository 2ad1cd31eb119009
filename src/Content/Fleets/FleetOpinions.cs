using System.Runtime.CompilerServices;
using Quarrin.AI;
using Shatterfield.Content.Ships;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Storage;

namespace Shatterfield.Content.Fleets;

/// <summary>
/// Each world's starting opinions between factions, from its opinion file (content/data/opinions/&lt;world&gt;.json).
/// A world's builder hands them to the scene's allegiance manager, so the opinions a world starts with are
/// its own and the next re-initialisation (a world change) keeps them.
/// </summary>
public static class FleetOpinions
{
    /// <summary>The opinion file of the first world.</summary>
    public const string StarSystemOpinions = "star-system";

    /// <summary>
    /// Makes <paramref name="world"/>'s opinions the scene allegiance manager's authored ones and reloads
    /// the opinion table from them. Returns false, changing nothing, without a manager or content files.
    /// </summary>
    public static bool Apply(GameEngine engine, string world)
    {
        AllegianceManager? manager = AllegianceManager.Current;
        ContentFiles? content = engine.GetSystem<StorageSystem>()?.Content;
        if (manager == null || content == null) return false;
        // The authored opinions are never changed in play, so a manager already holding this world's file
        // (the game scene reads the first world's when it is built) starts from them again without a second
        // read, which would report a broken file's faults twice.
        if (!s_worldOf.TryGetValue(manager.factionOpinions, out string? held) || held != world)
            manager.factionOpinions = Read(content, world, manager.factionAssets);
        manager.Initialise();
        return true;
    }

    /// <summary>A world's starting opinions among the given factions, remembered as that world's for <see cref="Apply"/>.</summary>
    public static List<FactionOpinions> Read(ContentFiles content, string world, IReadOnlyList<Faction> factions)
    {
        List<FactionOpinions> opinions = ShipFactions.Opinions(content, world, factions);
        s_worldOf.AddOrUpdate(opinions, world);
        return opinions;
    }

    // Keyed by the list a read handed out, so it goes with the manager that holds it.
    private static readonly ConditionalWeakTable<List<FactionOpinions>, string> s_worldOf = new();

    // The managers that hold the lists go with their scene.
    static FleetOpinions() => StaticState.Register(StaticScope.Scene, typeof(FleetOpinions), static () => s_worldOf.Clear(), nameof(s_worldOf));
}
