using Quarrin.AI;
using Quarrin.Weapons;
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

    /// <summary>Builds the weapon a ship type fires, by the name its faction file gives; null for a name it does not know.</summary>
    public delegate Template? WeaponBuilder(string weapon, Faction faction, ShipData type);

    /// <summary>Weapons other than the bolt, by name; the beam registers here when it exists.</summary>
    public static readonly Dictionary<string, WeaponBuilder> weapons = new(StringComparer.Ordinal);

    /// <summary>Every faction that loads from the content's faction folder, finished for play, in file order.</summary>
    public static List<Faction> Load(ContentFiles content)
    {
        List<Faction> factions = FactionFiles.LoadAll(content);
        WeaponData bolt = WeaponDataFiles.TryLoad(content, BoltKind, out WeaponData loaded) ? loaded : ShipBoltTemplates.FallbackData();
        foreach (Faction faction in factions) Finish(faction, bolt);
        return factions;
    }

    /// <summary>The starting opinions of a world among the given factions.</summary>
    public static List<FactionOpinions> Opinions(ContentFiles content, string world, IReadOnlyList<Faction> factions) =>
        OpinionFiles.Load(content, world, factions);

    /// <summary>Attaches a faction's art, effects and weapons to the numbers its file gave.</summary>
    public static void Finish(Faction faction, WeaponData bolt)
    {
        faction.icon = ShipArt.Badge(faction.name + " badge", faction.colour);
        foreach (ShipData type in faction.shipData)
        {
            type.shipSprite = ShipArt.Hull($"{faction.name} {type.name}", type.polygonPoints, faction.colour, type.trailPoints);
            type.icon = type.shipSprite;
            type.destroyedEffect = ShipEffects.Wreck(faction.colour);
            type.fireObject = WeaponFor(faction, type, bolt);
        }
    }

    private static Template WeaponFor(Faction faction, ShipData type, WeaponData bolt)
    {
        if (type.weapon != "bolt")
        {
            if (weapons.TryGetValue(type.weapon, out WeaponBuilder? build) && build(type.weapon, faction, type) is { } made) return made;
            Log.Warning($"Ship type '{type.name}' of {faction.name} names the weapon '{type.weapon}', which the game does not have; it fires bolts.");
        }
        return ShipBoltTemplates.Bolt(faction.colour, bolt);
    }
}
