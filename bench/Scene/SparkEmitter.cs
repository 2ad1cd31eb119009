/*
 * Each frame this returns the batch taken the frame before, then draws a new one from the pools
 * and spreads it on a unit circle around the emitter.
 */
using System.Numerics;
using Shatterfield.Engine.Core;

namespace Shatterfield.Bench.Scene;

/// <summary>Each frame gives back the sparks it took the frame before and takes as many fresh ones from the pools.</summary>
public sealed class SparkEmitter : SceneBehaviour
{
    public Template SparkTemplate { get; set; } = null!;

    public int SparksPerFrame { get; set; } = 6;

    private SceneObject[] _handedOut = Array.Empty<SceneObject>();
    private int _handedOutCount;
    private float _phase;

    /// <summary>
    /// The array is sized once, so SparksPerFrame must be set before this runs and not raised
    /// afterwards, or OnFrame would index past the end.
    /// </summary>
    protected override void OnCreated() => _handedOut = new SceneObject[SparksPerFrame];

    protected override void OnFrame()
    {
        // Returning first keeps this emitter's demand at one batch, not two.
        for (int i = 0; i < _handedOutCount; i++) Poolable.TryPool(_handedOut[i]);
        _handedOutCount = 0;
        Vector3 origin = SceneObject.Position;
        for (int i = 0; i < SparksPerFrame; i++)
        {
            SceneObject spark = Poolable.TryGetPoolable(SparkTemplate);
            _phase += 0.7f;
            spark.Position = origin + new Vector3(MathF.Cos(_phase), MathF.Sin(_phase), 0f);
            _handedOut[_handedOutCount++] = spark;
        }
    }
}
