namespace Quarrin.AI;

/// <summary>Something a gate can send on to another gate when it flies in: the player's ship, or a body that may teleport.</summary>
public interface IGateTraveller
{
    /// <summary>Moves the traveller out of <paramref name="gate"/>; a traveller that cannot go now, or no gate, leaves it where it is.</summary>
    void SetNewGateLocation(Gate? gate);
}
