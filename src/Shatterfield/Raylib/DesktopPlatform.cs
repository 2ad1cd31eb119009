using Raylib_cs;
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Audio.Raylib;
using Shatterfield.Engine.Core.Raylib;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.Input.Raylib;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.Rendering.Raylib;

namespace Shatterfield;

/// <summary>A resizable desktop window titled "Shatterfield", vsync at 60 frames a second, sound through the default device.</summary>
public sealed class DesktopPlatform : IShellPlatform
{
    public const int StartWidth = 1280;
    public const int StartHeight = 720;

    private bool _open;

    public bool Open(out string reason)
    {
        // The window library ends the process when it cannot reach a display, so look first.
        if (!DisplayProbe.TryReach(out reason)) return false;
        // The window library's own warnings and errors go to our log, its chatter nowhere.
        RaylibNativeLog.Install();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(StartWidth, StartHeight, "Shatterfield");
        if (!Raylib.IsWindowReady())
        {
            reason = "no window: the OpenGL 3.3 context could not be created (check the graphics driver or Mesa)";
            return false;
        }
        _open = true;
        // Esc belongs to the menus, not to quitting.
        Raylib.SetExitKey(KeyboardKey.Null);
        // Vsync is ignored under some displays (virtual ones run thousands of frames a second): cap it ourselves.
        Raylib.SetTargetFPS(60);
        return true;
    }

    public IInputBackend CreateInputBackend() => new RaylibInputBackend();

    public IRenderBackend CreateRenderBackend() => new RaylibRenderBackend();

    public IAudioOutput CreateAudioOutput() => new RaylibAudioOutput();

    public int ScreenWidth => _open ? Raylib.GetScreenWidth() : StartWidth;

    public int ScreenHeight => _open ? Raylib.GetScreenHeight() : StartHeight;

    public bool CloseRequested => _open && Raylib.WindowShouldClose();

    public double NextFrameStep() => Raylib.GetFrameTime();

    public void ToggleFullscreen()
    {
        if (!_open) return;
        Raylib.ToggleBorderlessWindowed();
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.CloseWindow();
    }
}
