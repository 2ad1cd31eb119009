namespace Quarrin.AI;

/// <summary>
/// A ship built from the battleship template. It acts as a battleship through <see cref="Ship.isBattleship"/>,
/// which the spawner sets: it ignores EMPs, never fires its own weapon and holds its course while chasing,
/// leaving the fighting to its turrets.
/// </summary>
public sealed class Battleship : Ship
{
}
