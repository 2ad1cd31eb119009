using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Tests.Core;

/// <summary>A fresh engine per test, torn down afterwards; runs frames of a fixed length.</summary>
internal sealed class EngineFixture : IDisposable
{
    public readonly GameEngine Engine = new();

    public EngineFixture() => Log.WriteToStandardError = false;

    public void Frames(int count, double step = 0.02)
    {
        for (int i = 0; i < count; i++) Engine.RunFrame(step);
    }

    public void Dispose() => Engine.Dispose();
}
