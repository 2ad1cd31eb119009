/*
 * Compares the option sets GameHostOptions offers, Window, Headless and Scratch, by building a
 * GameHost from each and reading its clock, path budget, random numbers and settings folder. The
 * constructor points SHATTERFIELD_CONFIG_DIR at a temporary folder before a host is built, so the
 * runs that use the player's settings find that folder, and Dispose puts the old value back. The
 * last two tests add scenes through ExtraScenes and check that they join the game's own scenes
 * without replacing one.
 */
using Shatterfield.Content;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Paths;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Storage;
using Shatterfield.Engine.UI;
using Shatterfield.Testing;

namespace Shatterfield.Game.Tests.Showcase;

/// <summary>
/// The window, headless runs, tests and benchmarks build the same game and differ only in what they
/// choose: the clock, the path finder's search budget, whose settings file, and scenes of their own.
/// </summary>
[Collection("Engine")]
public sealed class WhatEachRunChoosesTests : IDisposable
{
    private readonly TempFolder _player = new();
    /// <summary>
    /// Read in an initialiser, before the constructor changes the variable. It is null when the
    /// variable was not set, and setting null again removes it.
    /// </summary>
    private readonly string? _playerFolderBefore = Environment.GetEnvironmentVariable("SHATTERFIELD_CONFIG_DIR");

    public WhatEachRunChoosesTests()
    {
        Log.WriteToStandardError = false;
        // The runs that use the player's own settings file find this one instead of the real one.
        Environment.SetEnvironmentVariable("SHATTERFIELD_CONFIG_DIR", _player.Path);
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("SHATTERFIELD_CONFIG_DIR", _playerFolderBefore);
        _player.Dispose();
    }

    private static GameHostOptions Run(string kind, int seed) => kind switch
    {
        "window" => GameHostOptions.Window(seed),
        "headless" => GameHostOptions.Headless(seed),
        "scratch" => GameHostOptions.Scratch(seed),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such run"),
    };

    [Theory]
    [InlineData("window", false)]
    [InlineData("headless", true)]
    [InlineData("scratch", true)]
    public void Runs_without_a_window_read_a_clock_from_the_seed_and_answer_paths_by_count_alone(string kind, bool repeatable)
    {
        // The window run starts from the real time, which cannot be known exactly, so the two
        // readings around the host's construction bound it.
        DateTime before = DateTime.UtcNow;
        using var host = new GameHost(Run(kind, 250));
        DateTime after = DateTime.UtcNow;

        DateTime start = host.Engine.Time.StartInstant;
        if (repeatable)
        {
            // The seed becomes the milliseconds of a fixed start: seed 250 gives 250 ms, the same
            // on each run.
            Assert.Equal(new DateTime(2026, 1, 1, 0, 0, 0, 250, DateTimeKind.Utc), start);
            // With no time limit, how far a search gets in a frame does not depend on the
            // machine's speed.
            Assert.Equal(double.PositiveInfinity, host.Paths.SearchMillisecondsPerFrame);
        }
        else
        {
            Assert.InRange(start, before, after);
            Assert.Equal(GameHostOptions.WindowPathSearchMilliseconds, host.Paths.SearchMillisecondsPerFrame);
        }
    }

    [Theory]
    [InlineData("window")]
    [InlineData("headless")]
    [InlineData("scratch")]
    public void Every_run_builds_the_whole_game_with_the_same_seeded_random_numbers(string kind)
    {
        float[] draws;
        // This host is disposed before the second one is built, because GameRandom is static and
        // both draw from it.
        using (var host = new GameHost(Run(kind, 42)))
        {
            // Drawn before anything else is asked of the host. The same two numbers must come from
            // a scratch run with seed 42, so a kind of run that used up extra random numbers while
            // being built would fail here.
            draws = [GameRandom.Range(0f, 1f), GameRandom.Range(0f, 1f)];
            Assert.NotNull(host.Engine.GetSystem<UISystem>());
            Assert.NotNull(host.Engine.GetSystem<PathFinder>());
            Assert.NotNull(host.Engine.GetSystem<PhysicsWorld>());
            Assert.NotNull(host.Engine.GetSystem<StorageSystem>()!.Content);
        }
        using var again = new GameHost(GameHostOptions.Scratch(42));
        Assert.Equal(draws, new[] { GameRandom.Range(0f, 1f), GameRandom.Range(0f, 1f) });
    }

    [Fact]
    public void Tests_and_benchmarks_keep_their_settings_in_a_folder_of_their_own_that_goes_with_them()
    {
        // Declared outside the using block because the folder's removal can only be checked after
        // the host is gone.
        string scratchFolder;
        using (var scratch = new GameHost(GameHostOptions.Scratch(1)))
        {
            StoredSettings settings = scratch.Storage.Settings;
            scratchFolder = settings.Folder;
            settings.SetFloat("musicVol", -12f);
            // Saving puts a real file in the scratch folder, so the later checks show that a
            // folder in use is removed and that the save did not land in the player's.
            Assert.True(settings.Save());
            Assert.True(File.Exists(Path.Combine(scratchFolder, StoredSettings.FileName)));
            Assert.NotEqual(Path.GetFullPath(_player.Path), Path.GetFullPath(scratchFolder));
        }
        Assert.False(Directory.Exists(scratchFolder), "the scratch settings outlived their run");
        Assert.False(File.Exists(Path.Combine(_player.Path, StoredSettings.FileName)), "a scratch run wrote the player's settings");

        // The executable's own runs, headless included, keep the player's settings.
        using var headless = new GameHost(GameHostOptions.Headless(1));
        Assert.Equal(Path.GetFullPath(_player.Path), Path.GetFullPath(headless.Storage.Settings.Folder));
    }

    [Fact]
    public void A_benchmarks_own_scene_is_built_inside_the_whole_game()
    {
        // Filled in by the scene's builder, so they stay null, and the checks below fail, if the
        // scene is never built.
        PathFinder? paths = null;
        UISystem? ui = null;
        using var host = new GameHost(GameHostOptions.Scratch(1) with
        {
            ExtraScenes = [("Arena", e => (paths, ui) = (e.GetSystem<PathFinder>(), e.GetSystem<UISystem>()))],
        });

        Assert.True(host.Engine.LoadSceneNow("Arena"));
        Assert.Same(host.Paths, paths);
        Assert.Same(host.UI, ui);
        Assert.True(host.Engine.Scenes.Contains("Game"));
    }

    [Fact]
    public void A_scene_of_a_runs_own_never_replaces_one_of_the_games()
    {
        var warnings = new List<string>();
        Action<LogLevel, string> listener = (level, line) => { if (level == LogLevel.Warning) warnings.Add(line); };
        // Added before the host is built, so a warning given while the scenes are registered is
        // caught as well.
        Log.AddListener(listener);
        bool impostorBuilt = false;
        try
        {
            using var host = new GameHost(GameHostOptions.Scratch(1) with { ExtraScenes = [("Menu", _ => impostorBuilt = true)] });
            // Loading must still succeed: the name "Menu" has to lead to the game's scene, and the
            // flag shows whether the other builder ran.
            Assert.True(host.Engine.LoadSceneNow("Menu"));
        }
        finally
        {
            // Log is static, so the listener would outlive a failing test if it were not removed
            // here.
            Log.RemoveListener(listener);
        }

        Assert.False(impostorBuilt, "the run's own scene was built in place of the game's menu");
        Assert.Contains(warnings, w => w.Contains("\"Menu\"", StringComparison.Ordinal));
    }
}
