using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.Rendering;

namespace Shatterfield;

/// <summary>Where the game runs: a desktop window with sound, or headless with null backends.</summary>
public interface IShellPlatform : IDisposable
{
    /// <summary>Opens what the platform needs (window, GL context, audio device); false with a one-line reason.</summary>
    bool Open(out string reason);

    IInputBackend CreateInputBackend();

    IRenderBackend CreateRenderBackend();

    IAudioOutput CreateAudioOutput();

    int ScreenWidth { get; }

    int ScreenHeight { get; }

    /// <summary>The player closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Real seconds the coming frame covers.</summary>
    double NextFrameStep();

    void ToggleFullscreen();
}
