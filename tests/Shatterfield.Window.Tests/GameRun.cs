using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace Shatterfield.Window.Tests;

/// <summary>
/// One run of the built game in a child process, with its home, config, state and pictures folders
/// inside a temp folder, and ALSA sent to a null device so the real audio path runs without a sound card.
/// </summary>
public sealed class GameRun : IDisposable
{
    private readonly StringBuilder _output = new();

    public GameRun()
    {
        Folder = Path.Combine(Path.GetTempPath(), "shatterfield-window-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Home = Sub("home");
        ConfigFolder = Path.Combine(Sub("config"), "shatterfield");
        StateFolder = Sub("state");
        PicturesFolder = Sub("pictures");
        RuntimeFolder = Sub("runtime");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(RuntimeFolder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        File.WriteAllText(Path.Combine(Home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type null }\n");
    }

    public string Folder { get; }

    private bool _withoutSoundCard;

    /// <summary>
    /// ALSA reads only a configuration whose one device is a card that is not there, so the run has
    /// no sound device on any machine (and no sound server to fall back on).
    /// </summary>
    public void TakeAwayTheSoundCard()
    {
        File.WriteAllText(Path.Combine(Folder, "no-card.conf"), "pcm.!default { type hw card 99 }\nctl.!default { type hw card 99 }\n");
        _withoutSoundCard = true;
    }

    public string Home { get; }

    public string ConfigFolder { get; }

    public string StateFolder { get; }

    public string PicturesFolder { get; }

    public string RuntimeFolder { get; }

    /// <summary>Variables set (null: removed) for the game over the ones this run gives it.</summary>
    public Dictionary<string, string?> EnvironmentOverrides { get; } = new(StringComparer.Ordinal);

    public string LogFile => Path.Combine(StateFolder, "shatterfield", "shatterfield.log");

    public string XvfbLog => Path.Combine(Folder, "xvfb.log");

    public int ExitCode { get; private set; }

    /// <summary>Everything the game printed on stdout and stderr, in order.</summary>
    public string Output
    {
        get
        {
            lock (_output) return _output.ToString();
        }
    }

    /// <summary>Whether the run was wrapped in xvfb-run because no display was set.</summary>
    public bool UsedVirtualDisplay { get; private set; }

    public string LogText => File.Exists(LogFile) ? File.ReadAllText(LogFile) : "(no log file at " + LogFile + ")";

    private string Sub(string name)
    {
        string path = Path.Combine(Folder, name);
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>The game's Shatterfield.dll from the same build as this test assembly.</summary>
    public static string GameAssembly()
    {
        string? recorded = typeof(GameRun).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(attribute => attribute.Key == "GameAssemblyPath")?.Value;
        if (string.IsNullOrEmpty(recorded))
            throw new InvalidOperationException("The test assembly does not know where the game was built; build it with `dotnet test Shatterfield.sln` (or ./test.sh).");
        if (!File.Exists(recorded))
            throw new FileNotFoundException($"The game was not built at '{recorded}'; build the solution first (./test.sh builds and tests it).", recorded);
        return recorded;
    }

    /// <summary>Runs the game in a window: on $DISPLAY if set, else on a 1920x1080 24-bit virtual screen.</summary>
    public void RunInWindow(TimeSpan timeout, params string[] gameArguments)
    {
        var environment = GameEnvironment();
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrWhiteSpace(display))
        {
            Run(DotnetHost(), [GameAssembly(), .. gameArguments], environment, timeout);
            return;
        }

        string xvfbRun = FindOnPath("xvfb-run") ?? throw new InvalidOperationException(
            "No display to open the game's window on: DISPLAY is not set and xvfb-run is not installed. "
            + "Run ./test.sh, which installs xvfb and the other packages the window test needs.");
        UsedVirtualDisplay = true;
        // A 24-bit screen larger than the window, so a true-colour GL visual exists and the 1280x720 window fits whole;
        // Mesa's software renderer then gives it a GL 3.3 context.
        environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        Run(xvfbRun, ["-a", "-e", XvfbLog, "-s", "-screen 0 1920x1080x24", DotnetHost(), GameAssembly(), .. gameArguments], environment, timeout);
    }

    /// <summary>Runs the game with no display at all (for --headless and command-line checks).</summary>
    public void RunWithoutDisplay(TimeSpan timeout, params string[] gameArguments) => RunWithDisplay(null, timeout, gameArguments);

    /// <summary>Runs the game with DISPLAY set to <paramref name="display"/> (null: unset), whether anything answers there or not.</summary>
    public void RunWithDisplay(string? display, TimeSpan timeout, params string[] gameArguments)
    {
        var environment = GameEnvironment();
        environment["DISPLAY"] = display;
        Run(DotnetHost(), [GameAssembly(), .. gameArguments], environment, timeout);
    }

    /// <summary>The screenshots F12 wrote during the run, oldest first (their names carry the time to the millisecond).</summary>
    public IReadOnlyList<string> F12Screenshots()
    {
        string folder = Path.Combine(PicturesFolder, "Shatterfield");
        if (!Directory.Exists(folder)) return [];
        return Directory.GetFiles(folder, "Shatterfield-*.png").Order(StringComparer.Ordinal).ToArray();
    }

    /// <summary>Writes a file into the run's folder and returns its path.</summary>
    public string WriteFile(string name, string text)
    {
        string path = Path.Combine(Folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>The run's exit code, output, log and (for virtual displays) X server output, for failure messages.</summary>
    public string Describe()
    {
        var text = new StringBuilder();
        text.AppendLine($"exit code: {ExitCode}");
        text.AppendLine("--- game output ---").AppendLine(Output);
        text.AppendLine($"--- log {LogFile} ---").AppendLine(LogText);
        if (UsedVirtualDisplay && File.Exists(XvfbLog)) text.AppendLine("--- Xvfb ---").AppendLine(File.ReadAllText(XvfbLog));
        return text.ToString();
    }

    private Dictionary<string, string?> GameEnvironment()
    {
        var environment = new Dictionary<string, string?>(StringComparer.Ordinal)
        {
            ["HOME"] = Home,
            ["XDG_CONFIG_HOME"] = Path.GetDirectoryName(ConfigFolder),
            ["SHATTERFIELD_CONFIG_DIR"] = ConfigFolder,
            ["XDG_STATE_HOME"] = StateFolder,
            ["XDG_PICTURES_DIR"] = PicturesFolder,
            ["XDG_DATA_HOME"] = Sub("data"),
            ["XDG_CACHE_HOME"] = Sub("cache"),
            ["XDG_RUNTIME_DIR"] = RuntimeFolder,
            // GLFW would pick Wayland over the X display it is given.
            ["WAYLAND_DISPLAY"] = null,
        };
        foreach (var (name, value) in EnvironmentOverrides) environment[name] = value;
        if (_withoutSoundCard)
        {
            environment["ALSA_CONFIG_PATH"] = Path.Combine(Folder, "no-card.conf");
            environment["PULSE_SERVER"] = "unix:" + Path.Combine(Folder, "no-sound-server");
        }
        return environment;
    }

    private void Run(string fileName, IEnumerable<string> arguments, Dictionary<string, string?> environment, TimeSpan timeout)
    {
        var start = new ProcessStartInfo(fileName)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = Folder,
        };
        foreach (string argument in arguments) start.ArgumentList.Add(argument);
        foreach (var (name, value) in environment)
        {
            if (value == null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }

        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, line) => Append(line.Data);
        process.ErrorDataReceived += (_, line) => Append(line.Data);
        process.Start();
        process.StandardInput.Close();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"The game did not exit within {timeout.TotalSeconds:0} s and was killed ({fileName} {string.Join(' ', start.ArgumentList)}).\n{Describe()}");
        }
        // The no-argument wait also waits for the output readers to reach the end of both streams.
        process.WaitForExit();
        ExitCode = process.ExitCode;
    }

    private void Append(string? line)
    {
        if (line == null) return;
        lock (_output) _output.AppendLine(line);
    }

    /// <summary>The dotnet host that runs these tests, so the game runs on the same runtime.</summary>
    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? current = Environment.ProcessPath;
        if (current != null && Path.GetFileNameWithoutExtension(current) == "dotnet") return current;
        return FindOnPath("dotnet") ?? throw new InvalidOperationException("Cannot find the dotnet host to run the game with: put dotnet on PATH.");
    }

    private static string? FindOnPath(string program)
    {
        string? path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path)) return null;
        foreach (string folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(folder, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind only if the game still holds a file open; the temp folder is not worth a failure.
        }
    }
}
