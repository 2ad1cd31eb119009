using Quarrin.Weapons;
using Shatterfield.Engine.Rendering;

namespace Quarrin.AI;

/// <summary>
/// One faction: its number (0 is the player's side), its name and colour, its icon and its ship types.
/// Factions are loaded from content/data/factions; a faction that has ships always has at least one type.
/// </summary>
public sealed class Faction : IPlaceableFaction
{
    /// <summary>The faction's number; factions are numbered 0, 1, 2 …</summary>
    public int ID;

    /// <summary>Shown where the player picks the faction whose ships to place.</summary>
    public string name = "";

    /// <summary>The faction's colour, which its hulls and trails are drawn in.</summary>
    public Colour colour = Colour.White;

    /// <summary>Faction icon on indicators.</summary>
    public Sprite? icon;

    /// <summary>The faction's ship types; one is drawn for each ship.</summary>
    public List<ShipData> shipData = new();

    public string Name => name;

    public override string ToString() => $"Faction {ID} {name}";
}
