using System.Text;

namespace Quarrin.Localisation;

/// <summary>
/// The keys code and templates show texts by. Names from data (weapons, factions, worlds) are keyed by
/// their name in upper snake case after a prefix, so a new weapon's name is one table line away.
/// </summary>
public static class LocalisationKeys
{
    public const string MenuTitle = "MENU_TITLE";
    public const string MenuSubtitle = "MENU_SUBTITLE";
    public const string MenuPlay = "MENU_PLAY";
    public const string MenuSettings = "MENU_SETTINGS";
    public const string MenuExit = "MENU_EXIT";
    public const string MenuBack = "MENU_BACK";
    public const string SettingsHeading = "SETTINGS_HEADING";
    public const string SettingsGraphics = "SETTINGS_GRAPHICS";
    public const string SettingsMusic = "SETTINGS_MUSIC";
    public const string SettingsSoundEffects = "SETTINGS_SOUND_EFFECTS";
    public const string SettingsPrivacy = "SETTINGS_PRIVACY";
    public const string SettingsLanguage = "SETTINGS_LANGUAGE";
    public const string LanguageHeading = "LANGUAGE_HEADING";
    public const string SoundOn = "SOUND_ON";
    public const string SoundOff = "SOUND_OFF";
    public const string SoundNoDevice = "SOUND_NO_DEVICE";
    public const string VersionLabel = "VERSION_LABEL";

    public const string TimePaused = "TIME_PAUSED";
    public const string TimePausedAtSpeed = "TIME_PAUSED_AT_SPEED";
    public const string TimeAtSpeed = "TIME_AT_SPEED";
    public const string CreationAdd = "CREATION_ADD";
    public const string CreationRemove = "CREATION_REMOVE";
    public const string CreationHeat = "CREATION_HEAT";
    public const string CreationBrushRange = "CREATION_BRUSH_RANGE";
    public const string CreationMakePlanet = "CREATION_MAKE_PLANET";
    public const string CreationSave = "CREATION_SAVE";
    public const string CreationLoad = "CREATION_LOAD";
    public const string CreationSaveMenuTitle = "CREATION_SAVE_MENU_TITLE";
    public const string CreationLoadMenuTitle = "CREATION_LOAD_MENU_TITLE";
    public const string CreationSlot = "CREATION_SLOT";
    public const string CreationClose = "CREATION_CLOSE";
    public const string HelpNext = "HELP_NEXT";
    public const string HelpGotIt = "HELP_GOT_IT";
    public const string GridTools = "GRID_TOOLS";
    public const string GridColour = "GRID_COLOUR";
    public const string GridIntensity = "GRID_INTENSITY";
    public const string GridDefault = "GRID_DEFAULT";

    public const string WeaponPrefix = "WEAPON_";
    public const string FactionPrefix = "FACTION_";
    public const string WorldPrefix = "WORLD_";
    public const string HelpPagePrefix = "HELP_PAGE_";

    /// <summary>The key of a weapon's name: "Energy Orb" and "Energy_Orb" give WEAPON_ENERGY_ORB.</summary>
    public static string Weapon(string name) => Named(WeaponPrefix, name);

    public static string Faction(string name) => Named(FactionPrefix, name);

    /// <summary>The key of a world's name: "PaintPlanet" gives WORLD_PAINT_PLANET.</summary>
    public static string World(string name) => Named(WorldPrefix, name);

    /// <summary>The key of the creation world's help page <paramref name="number"/>, counted from 1.</summary>
    public static string HelpPage(int number) => HelpPagePrefix + number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Upper snake case of a name after a prefix: words split at spaces, underscores and a lower-to-upper step.</summary>
    public static string Named(string prefix, string name)
    {
        ArgumentNullException.ThrowIfNull(prefix);
        ArgumentNullException.ThrowIfNull(name);
        var key = new StringBuilder(prefix, prefix.Length + name.Length + 4);
        bool pendingBreak = false;
        char previous = ' ';
        foreach (char c in name)
        {
            if (!char.IsLetterOrDigit(c))
            {
                pendingBreak = true;
                previous = c;
                continue;
            }
            bool step = char.IsUpper(c) && (char.IsLower(previous) || char.IsDigit(previous));
            if ((pendingBreak || step) && key.Length > prefix.Length && key[^1] != '_') key.Append('_');
            pendingBreak = false;
            key.Append(char.ToUpperInvariant(c));
            previous = c;
        }
        return key.ToString();
    }
}
