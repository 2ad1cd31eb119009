/*
 * Runs one session of the game from parsed options to a process exit code. Run opens the log,
 * hands over to RunLogged and closes the log whichever way that ends. RunLogged reads the input
 * files, opens a platform, builds the host on that platform's backends, loads a scene, then loops
 * frames until the window closes, the engine asks to quit or the frame limit is reached. The
 * screenshot and statistics are written after the loop, while the host and platform are still
 * alive. Exit codes are 0 for success, 1 for a failure at run time and 2 for a refused input file.
 */
using Shatterfield.Content;
using Shatterfield.Content.Worlds;
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.Storage;

namespace Shatterfield;

/// <summary>
/// The platform around the game: log file, window or headless backends, the frame loop, screenshots
/// and statistics. The game's own code reads no option and writes nothing but the stored settings.
/// </summary>
public sealed class GameShell
{
    private readonly ShellOptions _options;

    public GameShell(ShellOptions options) => _options = options;

    public int Run()
    {
        string logPath;
        try
        {
            // Opened outside the second try, so CloseFile runs only for a log that was opened; a
            // failure here can be told on the console alone.
            logPath = Log.OpenFile(PlatformFolders.StateFolder());
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Shatterfield: cannot write the log: {e.Message}");
            return 1;
        }
        try
        {
            // The host and platform are disposed as RunLogged unwinds, before the catch and
            // finally bodies here, so whatever they log while closing still reaches the file.
            return RunLogged(logPath);
        }
        catch (Exception e)
        {
            Log.Error($"The game stopped on an unexpected failure: {e}");
            return 1;
        }
        finally
        {
            Log.CloseFile();
        }
    }

    private int RunLogged(string logPath)
    {
        Log.Info($"Shatterfield {typeof(GameShell).Assembly.GetName().Version} starting; log at {logPath}");
        InputScript? script = null;
        // Both input files are read before any window opens, so a bad one ends the run with code 2
        // and nothing to tear down.
        if (_options.InputScriptPath != null && !InputScript.TryLoad(_options.InputScriptPath, out script, out string scriptError))
        {
            Console.Error.WriteLine($"Shatterfield: input script refused: {scriptError}");
            Log.Error($"Input script refused: {scriptError}");
            return 2;
        }

        Colour32[]? importedPlanet = null;
        if (_options.ImportPlanetPath != null && !PlanetMapImport.TryReadFile(_options.ImportPlanetPath, out importedPlanet, out string importError))
        {
            Console.Error.WriteLine($"Shatterfield: --import-planet \"{_options.ImportPlanetPath}\" refused: {importError}.");
            Log.Error($"The planet map \"{_options.ImportPlanetPath}\" is refused: {importError}.");
            return 2;
        }

        using IShellPlatform platform = _options.Headless ? new HeadlessPlatform() : new DesktopPlatform();
        // Must succeed before the screen size is read or a backend is created below, since a
        // desktop window exists only from here on.
        if (!platform.Open(out string reason))
        {
            Console.Error.WriteLine($"Shatterfield: {reason}");
            Log.Error(reason);
            return 1;
        }
        // Moving the working directory is harmless to the option paths because ShellOptions has
        // already made them absolute.
        if (!_options.Headless) KeepNativeCapturesOutOfTheLaunchFolder();

        ScriptedInputBackend? scripted = script != null ? new ScriptedInputBackend(platform.ScreenWidth, platform.ScreenHeight, script) : null;
        GameHostOptions run = _options.Headless ? GameHostOptions.Headless(_options.Seed) : GameHostOptions.Window(_options.Seed);
        // Declared after the platform, so it is disposed first: the backends go while the window
        // still exists. With a script, the platform's own input backend is never created, and the
        // shell keys then come from the script too.
        using var host = new GameHost(run with
        {
            Input = scripted ?? platform.CreateInputBackend(),
            Render = platform.CreateRenderBackend(),
            Audio = platform.CreateAudioOutput(),
        });
        GameEngine engine = host.Engine;
        InputSystem input = host.Input;
        PhysicsWorld physics = host.Physics;
        AudioSystem audio = host.Audio;
        RenderSystem render = host.Render;

        // A planet to import is painted in the game scene, so the run goes straight there.
        string scene = _options.Scene ?? (importedPlanet != null ? GameScene.SceneName : GameContent.StartScene);
        // A start scene that fails leaves nothing to fall back on and ends the run; any other
        // scene that fails is replaced by the start scene.
        if (!engine.LoadSceneNow(scene))
        {
            if (scene == GameContent.StartScene) return 1;
            engine.LoadSceneNow(GameContent.StartScene);
        }
        // The creation world opens with it once the first world is up.
        if (importedPlanet != null) CreationController.pendingImport = importedPlanet;

        var stats = new FrameStatistics();
        HeadlessProgress? progress = _options.Headless ? new HeadlessProgress() : null;
        int frame = 0;
        while (!platform.CloseRequested && !engine.QuitRequested)
        {
            // Tested before the frame runs, so a limit of 3 runs frames 0, 1 and 2 and breaks when
            // the counter reads 3.
            if (_options.Frames.HasValue && frame >= _options.Frames.Value) break;
            // Set before the frame, so that a window resized since the last one is known to the
            // scripted input.
            scripted?.SetScreenSize(platform.ScreenWidth, platform.ScreenHeight);
            engine.RunFrame(platform.NextFrameStep());
            // LastFrame holds the timings of the frame RunFrame has just finished, so both records
            // have to follow that call.
            stats.Record(engine.LastFrame);
            progress?.Record(frame + 1, engine, physics);
            HandleShellKeys(input.State, platform, render, engine);
            frame++;
        }

        // The &= operator evaluates its right side even when the left is false, so a failed
        // screenshot does not stop the statistics from being written; either failure turns the
        // exit code to 1.
        bool written = true;
        if (_options.ScreenshotPath != null) written &= WriteScreenshot(render, _options.ScreenshotPath);
        if (_options.StatsPath != null)
        {
            var byLayer = new Dictionary<int, int>();
            physics.CountActiveBodiesPerLayer(byLayer);
            written &= WriteStatistics(stats, _options.StatsPath, engine, byLayer, audio.Mixer, render);
        }
        Log.Info($"Shatterfield stopping after {frame} frames");
        return written ? 0 : 1;
    }

    /// <summary>The last frame as the window showed it; headless runs draw nothing, so they write none.</summary>
    private bool WriteScreenshot(RenderSystem render, string path)
    {
        if (_options.Headless)
        {
            // Counts as success, so asking for a screenshot in a headless run warns but leaves the
            // exit code alone.
            Log.Warning($"No screenshot in --headless: nothing is drawn, so \"{path}\" is not written.");
            return true;
        }
        if (render.TakeScreenshot(path)) return true;
        Console.Error.WriteLine($"Shatterfield: the screenshot could not be written to \"{path}\" (see the log)");
        return false;
    }

    /// <summary>The path was checked at start; a folder taken away or a full disk since then is reported, not thrown.</summary>
    private static bool WriteStatistics(FrameStatistics stats, string path, GameEngine engine, Dictionary<int, int> byLayer, AudioMixer mixer, RenderSystem render)
    {
        try
        {
            stats.Write(path, engine, byLayer, mixer.PeakDbfs, mixer.RmsDbfs, render.LiveMeshes, render.LiveTextures);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Shatterfield: the statistics could not be written to \"{path}\": {e.Message}");
            Log.Error($"The statistics could not be written to \"{path}\": {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Called after the frame has run, so F12 captures the picture just drawn. The name carries
    /// milliseconds to keep quick presses apart, and the result is not used: a failed capture does
    /// not affect the exit code.
    /// </summary>
    private static void HandleShellKeys(InputState input, IShellPlatform platform, RenderSystem render, GameEngine engine)
    {
        if (input.GetKeyDown(Key.F11)) platform.ToggleFullscreen();
        if (input.GetKeyDown(Key.F12))
        {
            string folder = PlatformFolders.PicturesFolder();
            string path = Path.Combine(folder, $"Shatterfield-{engine.Time.Now:yyyyMMdd-HHmmss-fff}.png");
            render.TakeScreenshot(path);
        }
    }

    /// <summary>
    /// The native window library writes its own F12 screenshots (and Ctrl+F12 recordings) into the
    /// working directory; point that at a scratch folder of ours so the launch folder stays clean.
    /// </summary>
    private static void KeepNativeCapturesOutOfTheLaunchFolder()
    {
        try
        {
            string scratch = Path.Combine(PlatformFolders.StateFolder(), "native-captures");
            Directory.CreateDirectory(scratch);
            // Empties what earlier runs left, in the top level of the folder only. A failure at
            // any step here is just logged, and the game goes on from the working directory it
            // had.
            foreach (string old in Directory.EnumerateFiles(scratch)) File.Delete(old);
            Directory.SetCurrentDirectory(scratch);
        }
        catch (Exception e)
        {
            Log.Warning($"Could not move the working directory to the scratch folder: {e.Message}");
        }
    }
}
