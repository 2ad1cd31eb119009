using System.Runtime.CompilerServices;
using Quarrin.AI;
using Quarrin.Weapons;
using Shatterfield.Content.Weapons;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.Storage;

namespace Shatterfield.Content.Ships;

/// <summary>
/// The factions as the game plays them: each faction file's numbers with the art and the weapons attached
/// (hull pictures from the outlines in the faction's colour, a badge icon, the wreck effect, and the weapon
/// each ship type names). A ship type naming a weapon the game does not have fires the bolt instead.
/// </summary>
public static class ShipFactions
{
    public const string BoltKind = "ship-bolt";

    private static readonly ConditionalWeakTable<ContentFiles, List<Faction>> s_loaded = new();

    static ShipFactions() => StaticState.Register(StaticScope.Run, typeof(ShipFactions), static () => s_loaded.Clear(), nameof(s_loaded));

    /// <summary>
    /// Every faction that loads from the content's faction folder, finished for play, in file order. The
    /// files are read once per set of content files; every caller gets the same factions (in a list of its
    /// own), so the scene's managers agree on them and their ships share one set of weapon pools.
    /// </summary>
    public static List<Faction> Load(ContentFiles content)
    {
        ArgumentNullException.ThrowIfNull(content);
        return new List<Faction>(s_loaded.GetValue(content, Read));
    }

    private static List<Faction> Read(ContentFiles content)
    {
        List<Faction> factions = FactionFiles.LoadAll(content);
        WeaponData bolt = WeaponDataFiles.TryLoad(content, BoltKind, out WeaponData loaded) ? loaded : ShipBoltTemplates.FallbackData();
        FiredWeapons fired = FiredWeapons.For(content);
        foreach (Faction faction in factions) Finish(faction, bolt, name => Named(fired, name));
        return factions;
    }

    /// <summary>The fired weapon a faction file names: "beam", "jagged-beam" or "missile"; null for any other name.</summary>
    public static Template? Named(FiredWeapons fired, string weapon) => weapon switch
    {
        "beam" => fired.Beam,
        "jagged-beam" => fired.JaggedBeam,
        "missile" => fired.Missile,
        _ => null,
    };

    /// <summary>The starting opinions of a world among the given factions.</summary>
    public static List<FactionOpinions> Opinions(ContentFiles content, string world, IReadOnlyList<Faction> factions) =>
        OpinionFiles.Load(content, world, factions);

    /// <summary>
    /// Attaches a faction's art, effects and weapons to the numbers its file gave; <paramref name="weapons"/>
    /// finds the weapons other than the bolt by name.
    /// </summary>
    public static void Finish(Faction faction, WeaponData bolt, Func<string, Template?>? weapons = null)
    {
        faction.icon = ShipArt.Badge(faction.name + " badge", faction.colour);
        foreach (ShipData type in faction.shipData)
        {
            type.shipSprite = ShipArt.Hull($"{faction.name} {type.name}", type.polygonPoints, faction.colour, type.trailPoints);
            type.icon = type.shipSprite;
            type.destroyedEffect = ShipEffects.Wreck(faction.colour);
            type.fireObject = WeaponFor(faction, type, bolt, weapons);
        }
    }

    private static Template WeaponFor(Faction faction, ShipData type, WeaponData bolt, Func<string, Template?>? weapons)
    {
        if (type.weapon != "bolt")
        {
            if (weapons?.Invoke(type.weapon) is { } made) return made;
            Log.Warning($"Ship type '{type.name}' of {faction.name} names the weapon '{type.weapon}', which the game does not have; it fires bolts.");
        }
        return ShipBoltTemplates.Bolt(faction.colour, bolt);
    }
}
