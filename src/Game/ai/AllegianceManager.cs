using Shatterfield.Engine.Core;

namespace Quarrin.AI;

/// <summary>
/// Keeps the factions and what they think of one another. The table, the faction list and the event are
/// static and belong to the running game; the manager fills them from its authored assets each time a
/// world is built. Opinions run from −100 to 100, below 0 is hostile, and in play they only fall.
/// </summary>
public sealed class AllegianceManager : SceneBehaviour
{
    public const float LowestOpinion = -100f;
    public const float HighestOpinion = 100f;

    public delegate void FactionOpinionChanged(int factionID);

    /// <summary>
    /// Raised with the first faction of an update whenever an opinion crosses 0, either way. The listeners are
    /// kept in a list rather than a delegate chain: every ship listens while it is in play, and a chain is copied
    /// whole at each ship that joins or leaves.
    /// </summary>
    public static event FactionOpinionChanged? onFactionOpinionChangeE
    {
        add
        {
            if (value != null) s_opinionListeners.Add(value);
        }
        remove
        {
            if (value == null) return;
            int at = s_opinionListeners.LastIndexOf(value);
            if (at >= 0) s_opinionListeners.RemoveAt(at);
        }
    }

    private static readonly List<FactionOpinionChanged> s_opinionListeners = new();

    /// <summary>Every faction, ordered by ID; rebuilt by <see cref="Initialise"/>.</summary>
    public static readonly List<Faction> allFactions = new();

    /// <summary>The live opinions, keyed by (larger ID, smaller ID).</summary>
    public static readonly Dictionary<(int, int), float> factionOpinion = new();

    /// <summary>The manager that filled the statics last; only it empties them when destroyed.</summary>
    private static AllegianceManager? s_current;

    // The table belongs to the scene's manager, which fills it afresh for each world it is given.
    static AllegianceManager() => StaticState.Register(StaticScope.Scene, typeof(AllegianceManager), ResetStatics,
        nameof(s_opinionListeners), nameof(allFactions), nameof(factionOpinion), nameof(s_current));

    /// <summary>Authored starting opinions; each unordered pair may be named once.</summary>
    public List<FactionOpinions> factionOpinions = new();

    /// <summary>The faction assets as the factions folder handed them out, in load order.</summary>
    public List<Faction> factionAssets = new();

    /// <summary>The manager whose world's opinions are in the table, if it still exists.</summary>
    public static AllegianceManager? Current => Exists(s_current) ? s_current : null;

    protected override void OnCreated() => Initialise();

    protected override void OnDestroyed()
    {
        if (!ReferenceEquals(s_current, this)) return;
        s_current = null;
        allFactions.Clear();
        factionOpinion.Clear();
    }

    /// <summary>Reloads the factions and the starting opinions (each world is built with its own).</summary>
    public void Initialise()
    {
        Log.Info("allegiance manager reset");
        s_current = this;
        allFactions.Clear();
        factionOpinion.Clear();
        int n = factionAssets.Count;
        // Factions are listed by number; a gap in the numbers leaves out every faction after it.
        for (int id = 0; id < n; id++)
            foreach (Faction asset in factionAssets)
                if (asset != null && asset.ID == id) allFactions.Add(asset);
        foreach (FactionOpinions entry in factionOpinions)
        {
            if (entry?.faction == null) continue;
            foreach (IndividualFactionOpinions other in entry.factions)
            {
                if (other?.faction == null) continue;
                var key = KeyOf(entry.faction.ID, other.faction.ID);
                if (!factionOpinion.TryAdd(key, other.opinion))
                    Log.Error($"The starting opinion between factions {entry.faction.ID} and {other.faction.ID} is given twice; the first one stands.");
            }
        }
    }

    /// <summary>The opinion between two factions, in either order; 0 for a pair never set.</summary>
    public static float CheckFactionOpinion(int factionAID, int factionBID) =>
        factionOpinion.TryGetValue(KeyOf(factionAID, factionBID), out float value) ? value : 0f;

    /// <summary>Changes a pair's opinion within −100 to 100 and tells the ships when it crosses 0.</summary>
    public static void UpdateOpinion(int factionAID, int factionBID, float change)
    {
        var key = KeyOf(factionAID, factionBID);
        float old = factionOpinion.TryGetValue(key, out float value) ? value : 0f;
        float now = Math.Clamp(old + change, LowestOpinion, HighestOpinion);
        factionOpinion[key] = now;
        if ((old >= 0f) != (now >= 0f)) RaiseOpinionChanged(factionAID);
    }

    // Listeners may join or leave while they are told (a ship that turns on its attacker), so they are told
    // from a copy; nested changes get a copy of their own.
    private static void RaiseOpinionChanged(int factionID)
    {
        int count = s_opinionListeners.Count;
        if (count == 0) return;
        FactionOpinionChanged[] listeners = System.Buffers.ArrayPool<FactionOpinionChanged>.Shared.Rent(count);
        try
        {
            s_opinionListeners.CopyTo(listeners);
            for (int i = 0; i < count; i++) listeners[i](factionID);
        }
        finally
        {
            System.Buffers.ArrayPool<FactionOpinionChanged>.Shared.Return(listeners, clearArray: true);
        }
    }

    /// <summary>Whether two factions are hostile: their opinion is below 0.</summary>
    public static bool IsHostile(int factionAID, int factionBID) => CheckFactionOpinion(factionAID, factionBID) < 0f;

    /// <summary>The faction with this ID among the loaded ones, or none.</summary>
    public static Faction? FactionOf(int id)
    {
        foreach (Faction faction in allFactions)
            if (faction.ID == id) return faction;
        return null;
    }

    private static void ResetStatics()
    {
        s_current = null;
        allFactions.Clear();
        factionOpinion.Clear();
        s_opinionListeners.Clear();
    }

    private static (int, int) KeyOf(int a, int b) => a >= b ? (a, b) : (b, a);
}
