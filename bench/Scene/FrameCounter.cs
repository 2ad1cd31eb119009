using Shatterfield.Engine.Core;

namespace Shatterfield.Bench.Scene;

/// <summary>The smallest per-frame behaviour: it adds its rate to a running total each frame.</summary>
public sealed class FrameCounter : SceneBehaviour, ICounted
{
    public float Rate { get; set; } = 0.5f;

    public float Total { get; set; }

    /// <summary>The per-frame work, callable directly so a plain loop can do exactly the same.</summary>
    public void Accumulate() => Total += Rate;

    void ICounted.Step() => Accumulate();

    protected override void OnFrame() => Accumulate();
}
