namespace Shatterfield.Engine.Storage;

/// <summary>
/// The XDG folders the game writes to, resolved from the environment by hand:
/// Environment.SpecialFolder can come back empty when running as root.
/// </summary>
public static class PlatformFolders
{
    public const string AppFolderName = "shatterfield";

    /// <summary>Folder of settings.json: SHATTERFIELD_CONFIG_DIR, else $XDG_CONFIG_HOME/shatterfield, else ~/.config/shatterfield.</summary>
    public static string ConfigFolder()
    {
        string? overridden = Environment.GetEnvironmentVariable("SHATTERFIELD_CONFIG_DIR");
        if (!string.IsNullOrWhiteSpace(overridden)) return Path.GetFullPath(overridden);
        return Path.Combine(XdgBase("XDG_CONFIG_HOME", ".config"), AppFolderName);
    }

    /// <summary>Folder of the log: $XDG_STATE_HOME/shatterfield, else ~/.local/state/shatterfield.</summary>
    public static string StateFolder() => Path.Combine(XdgBase("XDG_STATE_HOME", Path.Combine(".local", "state")), AppFolderName);

    /// <summary>Folder for screenshots: $XDG_PICTURES_DIR/Shatterfield, else ~/Pictures/Shatterfield.</summary>
    public static string PicturesFolder()
    {
        string? pictures = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (!string.IsNullOrWhiteSpace(pictures) && Path.IsPathRooted(pictures)) return Path.Combine(pictures, "Shatterfield");
        return Path.Combine(Home(), "Pictures", "Shatterfield");
    }

    private static string XdgBase(string variable, string homeRelative)
    {
        string? value = Environment.GetEnvironmentVariable(variable);
        // The XDG rules say relative values are invalid and must be ignored.
        if (!string.IsNullOrWhiteSpace(value) && Path.IsPathRooted(value)) return value;
        return Path.Combine(Home(), homeRelative);
    }

    /// <summary>The home folder from $HOME, failing loudly rather than writing into the working directory.</summary>
    public static string Home()
    {
        string? home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrWhiteSpace(home) || !Path.IsPathRooted(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrWhiteSpace(home) || !Path.IsPathRooted(home))
            throw new InvalidOperationException("No home folder: set HOME (or XDG_CONFIG_HOME and XDG_STATE_HOME) to an absolute path.");
        return home;
    }
}
