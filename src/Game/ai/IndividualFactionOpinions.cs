namespace Quarrin.AI;

/// <summary>The starting opinion between the outer entry's faction and this one.</summary>
public sealed class IndividualFactionOpinions
{
    public Faction? faction;

    public float opinion;
}
