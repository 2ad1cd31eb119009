using System.Diagnostics;
using Shatterfield.Engine.Core;

namespace Quarrin.External;

/// <summary>
/// The operating system's own opener (xdg-open on Linux, open on macOS, explorer on Windows), given the
/// address as its single argument with no shell between, so nothing in an address is read as a command.
/// </summary>
public sealed class SystemOpener : IExternalOpener
{
    /// <param name="program">The opener to run; this system's own when null.</param>
    public SystemOpener(string? program = null) => Program = program ?? SystemProgram;

    public static string SystemProgram =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    public string Program { get; }

    public bool Open(string target)
    {
        var start = new ProcessStartInfo(Program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardInput = false,
        };
        start.ArgumentList.Add(target);
        try
        {
            using Process? process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Error($"Could not start {Program} to open '{target}': {e.Message}");
            return false;
        }
    }
}
