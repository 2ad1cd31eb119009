/*
 * Supplies a faction that is only a name, compared by value.
 */
using Quarrin.Weapons;

namespace Shatterfield.Game.Tests.Weapons;

internal sealed record FakeFaction(string Name) : IPlaceableFaction;
