using Shatterfield.Engine.Core;

namespace Quarrin.AI;

/// <summary>Marks an object as belonging to a faction: ships carry one, turrets find their carrier's, sensors read it on other objects.</summary>
public sealed class Allegiance : SceneBehaviour
{
    public Faction? faction;

    /// <summary>The faction's number, or −1 when the object has no faction yet.</summary>
    public int FactionID => faction?.ID ?? -1;
}
