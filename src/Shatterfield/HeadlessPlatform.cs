using Shatterfield.Content;
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.Rendering;

namespace Shatterfield;

/// <summary>No window and no device: a 1280x720 screen and a fixed frame step of 1/60 s, as fast as it can go.</summary>
public sealed class HeadlessPlatform : IShellPlatform
{
    public const double FrameStep = GameHostOptions.HeadlessFrameStep;

    public bool Open(out string reason)
    {
        reason = "";
        return true;
    }

    public IInputBackend CreateInputBackend() => new ScriptedInputBackend(ScreenWidth, ScreenHeight);

    public IRenderBackend CreateRenderBackend() => new NullRenderBackend { WindowWidth = ScreenWidth, WindowHeight = ScreenHeight };

    public IAudioOutput CreateAudioOutput() => new NullAudioOutput();

    public int ScreenWidth => GameHostOptions.HeadlessWidth;

    public int ScreenHeight => GameHostOptions.HeadlessHeight;

    public bool CloseRequested => false;

    public double NextFrameStep() => FrameStep;

    public void ToggleFullscreen()
    {
    }

    public void Dispose()
    {
    }
}
