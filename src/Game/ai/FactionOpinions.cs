namespace Quarrin.AI;

/// <summary>A faction's authored starting opinions of other factions.</summary>
public sealed class FactionOpinions
{
    public Faction? faction;

    public List<IndividualFactionOpinions> factions = new();
}
