using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Shatterfield.Window.Tests;

/// <summary>
/// A small hidden raylib window opened in the test process itself: on $DISPLAY if set, else on an Xvfb
/// screen started for it (with Mesa's software renderer, as the window tests use), so the window
/// renderer's GL objects can be asked after directly.
/// </summary>
internal sealed class InProcessWindow : IDisposable
{
    private readonly Process? _xvfb;

    public InProcessWindow()
    {
        if (string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            _xvfb = StartXvfb(out string display);
            // GLFW reads the native environment, which .NET's own copy does not reach.
            SetNative("DISPLAY", display);
            SetNative("LIBGL_ALWAYS_SOFTWARE", "1");
        }
        UnsetNative("WAYLAND_DISPLAY");
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(320, 240, "Shatterfield window renderer test");
        if (!Raylib.IsWindowReady())
        {
            Dispose();
            throw new InvalidOperationException("No GL window could be opened for the window renderer test.");
        }
    }

    public bool IsOpen { get; private set; } = true;

    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        Raylib.CloseWindow();
    }

    public void Dispose()
    {
        Close();
        if (_xvfb == null) return;
        UnsetNative("DISPLAY");
        try
        {
            _xvfb.Kill();
            _xvfb.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
        _xvfb.Dispose();
    }

    private static Process StartXvfb(out string display)
    {
        var start = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The server picks a free display and writes its number on the descriptor given: here its own output.
        foreach (string argument in new[] { "-displayfd", "1", "-screen", "0", "1024x768x24", "-nolisten", "tcp" }) start.ArgumentList.Add(argument);
        Process xvfb;
        try
        {
            xvfb = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("No display for the window renderer test: DISPLAY is not set and Xvfb could not be started "
                + $"({e.Message}). Run ./test.sh, which installs xvfb and the other packages the window tests need.", e);
        }
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        Task<string?> line = xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            xvfb.Kill();
            throw new InvalidOperationException("Xvfb started but named no display within 20 s.");
        }
        display = ":" + line.Result.Trim();
        return xvfb;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", SetLastError = true)]
    private static extern int unsetenv(string name);

    // The window library reads DISPLAY through libc, not through .NET's copy of the environment.
    private static void SetNative(string name, string value)
    {
        if (setenv(name, value, 1) != 0) throw new InvalidOperationException($"setenv {name} failed (errno {Marshal.GetLastPInvokeError()})");
    }

    private static void UnsetNative(string name)
    {
        if (unsetenv(name) != 0) throw new InvalidOperationException($"unsetenv {name} failed (errno {Marshal.GetLastPInvokeError()})");
    }
}
