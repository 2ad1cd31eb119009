/*
 * Checks which folders PlatformFolders picks from the environment variables, and that the default
 * settings store opens in the chosen one. The path tests set real variables, point HOME at a temp
 * folder, and compare the answer with an expected path that Expand has completed. Those variables
 * belong to the whole process, so the class joins the process-wide state collection, saves them on
 * construction and restores them in Dispose. xUnit builds a new instance for each case, so one
 * case's variables don't reach the next.
 */
using Shatterfield.Engine.Storage;
using Shatterfield.Testing;

namespace Shatterfield.Engine.Tests.Storage;

[Collection(ProcessWideStateCollection.Name)]
public sealed class SettingsFolderTests : IDisposable
{
    /// <summary>
    /// A variable that a test here sets must be in this list, because Dispose restores only these.
    /// </summary>
    private static readonly string[] Variables = ["SHATTERFIELD_CONFIG_DIR", "XDG_CONFIG_HOME", "XDG_STATE_HOME", "XDG_PICTURES_DIR", "HOME"];

    /// <summary>
    /// Runs before the test body, so it holds the values from before the test; null records a
    /// variable that was unset.
    /// </summary>
    private readonly Dictionary<string, string?> _saved = Variables.ToDictionary(name => name, Environment.GetEnvironmentVariable);
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        // Setting null removes a variable, so one that was unset before is unset again.
        foreach (var (name, value) in _saved) Environment.SetEnvironmentVariable(name, value);
        _folder.Dispose();
    }

    /// <summary>Environment (null = unset) and the folder expected; "~" stands for the test's home folder.</summary>
    public static TheoryData<string?, string?, string> ConfigCases => new()
    {
        { "/tmp/sf-override", "/tmp/xdg-config", "/tmp/sf-override" },
        { "   ", "/tmp/xdg-config", "/tmp/xdg-config/shatterfield" },
        { null, "/tmp/xdg-config", "/tmp/xdg-config/shatterfield" },
        { null, "relative/config", "~/.config/shatterfield" },
        { null, "", "~/.config/shatterfield" },
        { null, null, "~/.config/shatterfield" },
    };

    /// <summary>
    /// An override of three spaces counts as unset, so "/tmp/xdg-config" is used; "relative/config"
    /// is no absolute path, so the answer comes from HOME.
    /// </summary>
    [Theory]
    [MemberData(nameof(ConfigCases))]
    public void The_settings_folder_follows_the_override_then_xdg_then_home(string? overridden, string? xdgConfigHome, string expected)
    {
        Environment.SetEnvironmentVariable("HOME", _folder.Path);
        Environment.SetEnvironmentVariable("SHATTERFIELD_CONFIG_DIR", overridden);
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", xdgConfigHome);

        Assert.Equal(Expand(expected), PlatformFolders.ConfigFolder());
    }

    /// <summary>
    /// The relative "state" is passed over for HOME, not resolved against the working directory.
    /// </summary>
    [Theory]
    [InlineData("/tmp/xdg-state", "/tmp/xdg-state/shatterfield")]
    [InlineData("state", "~/.local/state/shatterfield")]
    [InlineData(null, "~/.local/state/shatterfield")]
    public void The_log_folder_follows_xdg_state_home_then_home(string? xdgStateHome, string expected)
    {
        Environment.SetEnvironmentVariable("HOME", _folder.Path);
        Environment.SetEnvironmentVariable("XDG_STATE_HOME", xdgStateHome);

        Assert.Equal(Expand(expected), PlatformFolders.StateFolder());
    }

    [Theory]
    [InlineData("/tmp/pictures", "/tmp/pictures/Shatterfield")]
    [InlineData("Pictures", "~/Pictures/Shatterfield")]
    [InlineData(null, "~/Pictures/Shatterfield")]
    public void Screenshots_go_to_xdg_pictures_then_home(string? xdgPictures, string expected)
    {
        Environment.SetEnvironmentVariable("HOME", _folder.Path);
        Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", xdgPictures);

        Assert.Equal(Expand(expected), PlatformFolders.PicturesFolder());
    }

    [Fact]
    public void The_games_own_settings_are_kept_in_the_settings_folder()
    {
        // The test doesn't create this folder, so the save below succeeds only if the store makes
        // it.
        string folder = Path.Combine(_folder.Path, "config");
        Environment.SetEnvironmentVariable("SHATTERFIELD_CONFIG_DIR", folder);

        var settings = StoredSettings.OpenDefault();
        settings.SetFloat("musicVol", 0.5f);
        Assert.True(settings.Save());

        Assert.Equal(Path.Combine(folder, "settings.json"), settings.FilePath);
        // A second store on the same folder shows that the value reached the file.
        Assert.Equal(0.5f, new StoredSettings(folder).GetFloat("musicVol"));
    }

    /// <summary>
    /// With a home of /tmp/x, "~/Pictures/Shatterfield" loses its first character and becomes
    /// /tmp/x/Pictures/Shatterfield.
    /// </summary>
    private string Expand(string expected) => expected.StartsWith('~') ? _folder.Path + expected[1..] : expected;
}
