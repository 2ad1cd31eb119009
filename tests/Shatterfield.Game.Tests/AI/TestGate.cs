using System.Numerics;
using Quarrin.AI;
using Shatterfield.Engine.Core;

namespace Shatterfield.Game.Tests.AI;

/// <summary>A gate as ships see it, counting its portal flashes.</summary>
internal sealed class TestGate : SceneBehaviour, IGate
{
    public int flashes;

    public void PlayGateEffect(Vector3 position) => flashes++;
}
