using Quarrin.Weapons;
using Shatterfield.Engine.Core;

namespace Shatterfield.Game.Tests.Weapons;

/// <summary>Stands in for the AI manager: a ship template and a record of every ship started.</summary>
internal sealed class FakeShipPlacement : IShipPlacement
{
    public Template? ShipTemplate { get; set; }

    public List<(SceneObject ship, IPlaceableFaction faction)> started { get; } = new();

    public void InitialiseShip(SceneObject ship, IPlaceableFaction faction) => started.Add((ship, faction));
}
