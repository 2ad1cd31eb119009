using BenchmarkDotNet.Attributes;
using Quarrin.Localisation;
using Shatterfield.Content;
using Shatterfield.Content.Menu;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Storage;

namespace Shatterfield.Bench.Localisation;

/// <summary>
/// The title menu with its settings screen open beside it, every label visible: a frame that switches
/// the language (both tables read and merged, the choice stored, every text re-shaped and redrawn)
/// against a plain idle frame. The target: a switch within 16 ms, and the frames after it allocating
/// nothing. Each switch goes on to the next of the shipped languages in <see cref="Cycle"/>: scripts
/// with their own fonts (Japanese, Chinese, Thai), right to left (Arabic, Hebrew) and long Latin words
/// (German), so every label really changes and is shaped anew.
/// </summary>
[MemoryDiagnoser]
public class LanguageSwitch : IDisposable
{
    private const double FrameStep = 1.0 / 60.0;

    private static readonly Language[] Cycle =
        [Language.Japanese, Language.Arabic, Language.Thai, Language.German, Language.Chinese, Language.Hebrew, Language.Vessari, Language.English];

    private GameHost _host = null!;
    private LocalisationController _controller = null!;
    private int _next;

    [GlobalSetup]
    public void SetUp()
    {
        Log.WriteToStandardError = false;
        _host = new GameHost(GameHostOptions.Scratch(1));
        if (!_host.Engine.LoadSceneNow(MenuScene.SceneName)) throw new InvalidOperationException("no menu scene");
        Frames(10);
        // Title and settings at once: every text the menu shows is on screen for the switch.
        foreach (SceneObject o in _host.Engine.Objects)
            if (o.Name is MenuScene.TitleColumnName or SettingsScreen.PanelName) o.SetActive(true);
        Frames(10);
        _controller = LocalisationController.instance!;
        // Each language once before timing: its fonts are found when its table first loads.
        for (int i = 0; i < Cycle.Length; i++) Switch();
        Frames(30);
    }

    [GlobalCleanup]
    public void TearDown()
    {
        _host.Dispose();
    }

    [Benchmark(Baseline = true, Description = "menu and settings, idle frame")]
    public void Idle() => _host.Engine.RunFrame(FrameStep);

    [Benchmark(Description = "switch language and draw the frame")]
    public void Switch()
    {
        _controller.SetLocalisation(Cycle[_next]);
        _next = (_next + 1) % Cycle.Length;
        _host.Engine.RunFrame(FrameStep);
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++) _host.Engine.RunFrame(FrameStep);
    }

    /// <summary>Releases the host when BenchmarkDotNet or a caller is done with the class.</summary>
    public void Dispose()
    {
        _host?.Dispose();
        GC.SuppressFinalize(this);
    }
}
