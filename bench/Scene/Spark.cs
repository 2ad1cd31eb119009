using System.Numerics;
using Shatterfield.Engine.Core;

namespace Shatterfield.Bench.Scene;

/// <summary>A pooled spark that shrinks over its life while it is handed out.</summary>
public sealed class Spark : SceneBehaviour
{
    public float Lifetime { get; set; } = 0.5f;

    private float _life;

    protected override void OnEnabled() => _life = Lifetime;

    protected override void OnFrame()
    {
        _life = MathF.Max(0f, _life - Time.DeltaTime);
        SceneObject.LocalScale = new Vector3(_life / Lifetime);
    }
}
