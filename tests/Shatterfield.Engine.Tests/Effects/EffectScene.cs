using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Tests.Effects;

/// <summary>A fresh engine per test, stepped at a steady frame rate.</summary>
public sealed class EffectScene : IDisposable
{
    public const float Step = 1f / 60f;

    public EffectScene(int seed = 1234)
    {
        Log.WriteToStandardError = false;
        GameRandom.Seed(seed);
        Engine = new GameEngine();
    }

    public GameEngine Engine { get; }

    public SceneObject Spawn(string name = "Effect") => new(Engine, name);

    public T Spawn<T>(Action<T>? configure = null, string name = "Effect") where T : SceneBehaviour, new() =>
        Spawn(name).AddBehaviour(configure);

    public void Frame(float step = Step) => Engine.RunFrame(step);

    public void Frames(int count, float step = Step)
    {
        for (int i = 0; i < count; i++) Engine.RunFrame(step);
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void Run(float seconds, float step = Step) => Frames((int)MathF.Ceiling(seconds / step - 1e-3f), step);

    public void Dispose() => Engine.Dispose();
}
