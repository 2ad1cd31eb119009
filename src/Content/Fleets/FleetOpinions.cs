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
        IReadOnlyList<Faction> factions = manager.factionAssets;
        manager.factionOpinions = ShipFactions.Opinions(content, world, factions);
        manager.Initialise();
        return true;
    }
}
