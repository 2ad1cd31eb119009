using System.Numerics;
using Quarrin.AI;
using Shatterfield.Content.Ships;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Storage;

namespace Shatterfield.Content.Fleets;

/// <summary>
/// Each world's fleet tuning from its fleet file (content/data/fleets/&lt;world&gt;.json): which factions come
/// through the gates and how often, and how many ships each gate allows. A world's builder loads it and
/// hands it to <see cref="Create"/> in place of hand-made weights.
/// </summary>
public static class FleetFiles
{
    public const string StarSystem = "star-system";
    public const string EmberBinary = "ember-binary";
    public const string FrostReach = "frost-reach";

    /// <summary>
    /// The tuning of <paramref name="worldFile"/> (the file's name without ".json") among the running game's
    /// factions: those the allegiance manager has loaded, else freshly loaded from the content files. A broken
    /// file is reported and falls back as <see cref="SpawnSettingsFiles"/> describes; without content files
    /// the defaults apply with equal shares of the known factions.
    /// </summary>
    public static FleetTuning Load(GameEngine engine, string worldFile)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(worldFile);
        string world = worldFile.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? worldFile[..^".json".Length] : worldFile;
        ContentFiles? content = engine.GetSystem<StorageSystem>()?.Content;
        List<Faction> factions = AllegianceManager.allFactions;
        if (factions.Count == 0 && content != null) factions = ShipFactions.Load(content);
        if (content != null) return SpawnSettingsFiles.Load(content, world, factions);
        Log.Error($"There are no content files to read the fleet file of '{world}' from; every loaded faction gets an equal share of arrivals.");
        return new FleetTuning(SpawnSettingsFiles.EqualShares(factions), FleetTuning.DefaultSpawnEvery, FleetTuning.DefaultShipsPerGate);
    }

    /// <summary>
    /// <see cref="FleetContent.Create"/> with the weights of <paramref name="tuning"/>, then gives the new gate
    /// manager the tuning's pause between arrivals and ships per gate.
    /// </summary>
    /// <returns>The gate manager.</returns>
    public static GateManager Create(GameEngine engine, SceneObject world, IReadOnlyList<Vector2> gatePositions, FleetTuning tuning,
        bool withBattleship, Faction? battleshipSide = null)
    {
        ArgumentNullException.ThrowIfNull(tuning);
        GateManager gates = FleetContent.Create(engine, world, gatePositions, tuning.SpawnSettings, withBattleship, battleshipSide);
        tuning.ApplyTo(gates);
        return gates;
    }
}
