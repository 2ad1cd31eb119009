using System.Numerics;
using Quarrin.AI;
using Shatterfield.Content.Ships;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Storage;

namespace Shatterfield.Content.Fleets;

/// <summary>
/// Gives a world its fleet: call <see cref="Create"/> from the world's builder with where its gates stand
/// and which factions come through them. It adds, under the world root and in this order, the fleet
/// manager ("Fleet"), the parent of arriving ships ("Ships") and the gate manager with one gate per
/// position ("Gates"), each gate facing the world origin.
/// </summary>
public static class FleetContent
{
    public const string FleetName = "Fleet";
    public const string ShipsName = "Ships";
    public const string GatesName = "Gates";

    /// <summary>Draw values each faction gets in <see cref="EqualShares"/>.</summary>
    public const int ShareSize = 100;

    /// <summary>
    /// Adds the world's fleet manager and its gates under <paramref name="world"/>.
    /// </summary>
    /// <param name="gatePositions">World positions of the gates; each faces the origin.</param>
    /// <param name="spawnSettings">The faction weights of arriving ships (see <see cref="EqualShares"/>); never empty.</param>
    /// <param name="withBattleship">Whether one battleship comes through a gate, 10 to 45 s after the world starts.</param>
    /// <param name="battleshipSide">The faction the battleship fights for; the first weighted faction when none.</param>
    /// <returns>The gate manager.</returns>
    public static GateManager Create(GameEngine engine, SceneObject world, IReadOnlyList<Vector2> gatePositions,
        IReadOnlyList<AIManager.SpawnSettings> spawnSettings, bool withBattleship, Faction? battleshipSide = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(gatePositions);
        ArgumentNullException.ThrowIfNull(spawnSettings);
        Faction? side = battleshipSide ?? FirstFaction(spawnSettings);
        if (withBattleship && side == null) Log.Warning("The fleet has no faction for its battleship; none comes.");

        var fleet = Child(engine, world, FleetName);
        fleet.AddBehaviour<AIManager>(m =>
        {
            m.shipObj = ShipTemplates.Ship;
            m.spawnSettings.AddRange(spawnSettings);
            if (withBattleship && side != null)
            {
                m.battleshipObj = BattleshipTemplates.Battleship;
                m.battleshipFaction = BattleshipTemplates.FactionFor(side);
            }
        });
        SceneObject ships = Child(engine, world, ShipsName);

        SceneObject gates = Child(engine, world, GatesName);
        foreach (Vector2 at in gatePositions)
        {
            float facing = at.LengthSquared() > 0f ? MathF.Atan2(-at.Y, -at.X) * (180f / MathF.PI) : 0f;
            GateTemplates.Gate.Instantiate(engine, gates, new Vector3(at, 0f), SceneObject.FromAngleZ(facing));
        }
        return gates.AddBehaviour<GateManager>(g =>
        {
            g.shipsParentT = ships;
            g.gateTemplate = GateTemplates.Gate;
        });
    }

    /// <summary><paramref name="count"/> gate positions evenly around a circle of <paramref name="radius"/>, the first at <paramref name="firstDegrees"/>.</summary>
    public static Vector2[] GateRing(int count, float radius, float firstDegrees = 90f)
    {
        var positions = new Vector2[Math.Max(0, count)];
        for (int i = 0; i < positions.Length; i++)
        {
            float a = (firstDegrees + 360f * i / positions.Length) * (MathF.PI / 180f);
            positions[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        return positions;
    }

    /// <summary>Weights giving each of <paramref name="factions"/> the same share of arrivals, in the order given.</summary>
    public static List<AIManager.SpawnSettings> EqualShares(IEnumerable<Faction> factions) =>
        SpawnSettingsFiles.EndToEnd(factions.Select(faction => (faction, ShareSize)).ToList());

    /// <summary>
    /// The factions of the running game with these numbers, in the order given: those the allegiance
    /// manager has loaded, else freshly loaded from the content files. Numbers that name no faction are left out.
    /// </summary>
    public static List<Faction> Factions(GameEngine engine, params int[] ids)
    {
        List<Faction> known = AllegianceManager.allFactions;
        if (known.Count == 0 && engine.GetSystem<StorageSystem>()?.Content is { } content) known = ShipFactions.Load(content);
        var found = new List<Faction>();
        foreach (int id in ids)
        {
            Faction? match = null;
            foreach (Faction f in known)
                if (f.ID == id)
                {
                    match = f;
                    break;
                }
            if (match != null) found.Add(match);
            else Log.Warning($"No faction number {id} is loaded; its ships do not come through the gates.");
        }
        return found;
    }

    private static Faction? FirstFaction(IReadOnlyList<AIManager.SpawnSettings> settings)
    {
        foreach (AIManager.SpawnSettings entry in settings)
            if (entry?.faction != null) return entry.faction;
        return null;
    }

    private static SceneObject Child(GameEngine engine, SceneObject parent, string name)
    {
        var child = new SceneObject(engine, name);
        child.SetParent(parent, keepWorldPlacement: false);
        return child;
    }
}
