using System.Collections;
using Shatterfield.Engine.Core;

namespace Shatterfield.Bench.Scene;

/// <summary>Flashes on a timed sequence that waits a fixed number of game seconds between flashes.</summary>
public sealed class Beacon : SceneBehaviour
{
    public float Period { get; set; } = 0.25f;

    public int Flashes { get; set; }

    protected override void OnCreated() => StartSequence(Pulse());

    private IEnumerator Pulse()
    {
        while (true)
        {
            yield return Wait.Seconds(Period);
            Flashes++;
        }
    }
}
