/*
 * Turns the command line into a ShellOptions object, or into one message for the player. TryParse
 * walks the arguments once, splitting the --name=value form itself and calling TakeValue for
 * options that need a value, which may consume the following argument. Numbers and scene names are
 * checked as they are met, while output paths wait until the whole line is read. Input files are
 * only made absolute here; GameShell opens them later.
 */
using System.Globalization;
using Shatterfield.Content;
using Shatterfield.Engine.Core;

namespace Shatterfield;

/// <summary>The command line of the executable: options for players and for automation.</summary>
public sealed class ShellOptions
{
    /// <summary>
    /// Null means no limit; a parsed value is at least 1.
    /// </summary>
    public int? Frames { get; set; }
    public string? ScreenshotPath { get; set; }
    public int Seed { get; set; }
    /// <summary>
    /// Tells an explicit --seed 0 from no seed at all, as Seed is 0 in both cases.
    /// </summary>
    public bool SeedGiven { get; set; }
    public bool Headless { get; set; }
    public string? Scene { get; set; }
    public string? InputScriptPath { get; set; }
    public string? StatsPath { get; set; }
    public string? ImportPlanetPath { get; set; }
    public bool Help { get; set; }

    /// <summary>
    /// Printed by Main to standard output for --help and to standard error after a parse error. It
    /// is separate from the switch in TryParse, so a new option has to be added in both places.
    /// </summary>
    public const string Usage =
        """
        Usage: Shatterfield [options]

          --frames N            quit after N frames
          --screenshot PATH     write the last frame as a PNG before quitting
          --seed N              seed the game's random numbers (and the headless clock)
          --headless            no window, no sound device: a 1280x720 screen, a frame step of 1/60 s
          --scene NAME          open this scene instead of the default one
          --input-script FILE   play a JSON list of input events (see README)
          --stats FILE          write frame timings and counts as JSON at exit
          --import-planet FILE  open the creation world with this PNG on the canvas as a planet map
          --help                show this text

        Paths are taken from the folder the game was started in; the folders of
        --screenshot and --stats must exist and be writable.
        """;

    /// <summary>Reads the arguments against the working directory the game was started in.</summary>
    public static bool TryParse(string[] args, out ShellOptions options, out string error) =>
        TryParse(args, Environment.CurrentDirectory, out options, out error);

    /// <summary>
    /// Reads the arguments; on a bad one, returns false with a message for the player. Paths come back
    /// absolute, taken from <paramref name="launchFolder"/>: the game later moves its working directory
    /// to a scratch folder, where a relative path would land (and be emptied at the next start). Outputs
    /// written only at the end of the run are checked now, so a mistake costs no run.
    /// </summary>
    public static bool TryParse(string[] args, string launchFolder, out ShellOptions options, out string error)
    {
        // Set before anything can fail, so the caller gets an object even on false, holding
        // whatever was read up to the bad argument.
        options = new ShellOptions();
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            string? value = null;
            int eq = arg.IndexOf('=');
            // Requires at least one character between the dashes and the equals sign. Only the
            // first equals sign splits: --stats=a=b.json gives the name --stats and the value
            // a=b.json, while --=x stays whole and ends as an unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                value = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            switch (arg)
            {
                case "--help":
                case "-h":
                    // Parsing goes on after this, so a bad argument later on the line is still
                    // reported instead of the usage.
                    options.Help = true;
                    break;
                case "--headless":
                    options.Headless = true;
                    break;
                case "--frames":
                    if (!TakeValue(args, ref i, ref value, arg, out error)) return false;
                    // The invariant culture keeps the result independent of the player's locale. A
                    // number too large for an int fails to parse and gets the same message as 0 or
                    // a word.
                    if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                    {
                        error = $"--frames needs a whole number of at least 1, not \"{value}\"";
                        return false;
                    }
                    options.Frames = frames;
                    break;
                case "--seed":
                    if (!TakeValue(args, ref i, ref value, arg, out error)) return false;
                    // Negative seeds are accepted, also as a separate argument: -5 has a single
                    // dash, so TakeValue does not mistake it for an option.
                    if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
                    {
                        error = $"--seed needs a whole number, not \"{value}\"";
                        return false;
                    }
                    options.Seed = seed;
                    options.SeedGiven = true;
                    break;
                case "--screenshot":
                    if (!TakeValue(args, ref i, ref value, arg, out error)) return false;
                    // A relative value is joined to the launch folder, so out/a.png from /home/p
                    // becomes /home/p/out/a.png; an absolute one keeps its own root. TakeValue
                    // returning true guarantees the value is not null.
                    options.ScreenshotPath = Path.GetFullPath(value!, launchFolder);
                    break;
                case "--scene":
                    if (!TakeValue(args, ref i, ref value, arg, out error)) return false;
                    // Checked at once, so a mistyped name is refused with the list of scenes
                    // before a window opens.
                    if (!KnownScene(value!, out error)) return false;
                    options.Scene = value;
                    break;
                case "--input-script":
                    if (!TakeValue(args, ref i, ref value, arg, out error)) return false;
                    options.InputScriptPath = Path.GetFullPath(value!, launchFolder);
                    break;
                case "--import-planet":
                    if (!TakeValue(args, ref i, ref value, arg, out error)) return false;
                    options.ImportPlanetPath = Path.GetFullPath(value!, launchFolder);
                    break;
                case "--stats":
                    if (!TakeValue(args, ref i, ref value, arg, out error)) return false;
                    options.StatsPath = Path.GetFullPath(value!, launchFolder);
                    break;
                default:
                    // Quotes the argument as typed, including any =value part that was cut from
                    // arg above.
                    error = $"unknown option \"{args[i]}\"";
                    return false;
            }
        }
        // Asking for the usage writes nothing, so nothing is checked.
        if (options.Help) return true;
        // Checked after the loop, so when an option is repeated only the last path, the one that
        // will be used, is tested.
        if (options.ScreenshotPath != null && !OutputPath.CanWrite(options.ScreenshotPath, out string why))
        {
            error = $"--screenshot \"{options.ScreenshotPath}\" cannot be written: {why}";
            return false;
        }
        if (options.StatsPath != null && !OutputPath.CanWrite(options.StatsPath, out why))
        {
            error = $"--stats \"{options.StatsPath}\" cannot be written: {why}";
            return false;
        }
        return true;
    }

    private static bool KnownScene(string name, out string error)
    {
        error = "";
        // Fills a library of its own from the game's registration, so the accepted names and the
        // list in the message follow the registered scenes without a second list to maintain.
        var scenes = new SceneLibrary();
        GameContent.Register(scenes);
        if (scenes.Contains(name)) return true;
        error = $"--scene \"{name}\" is no scene of the game; the scenes are {string.Join(", ", scenes.Names.Order(StringComparer.Ordinal))}";
        return false;
    }

    /// <summary>
    /// Leaves in value the text for the option, or returns false with a message. A value already
    /// split off at the equals sign is kept and i stays put; otherwise the next argument is taken
    /// and i moves onto it, so the caller's loop steps past it.
    /// </summary>
    private static bool TakeValue(string[] args, ref int i, ref string? value, string option, out string error)
    {
        error = "";
        if (value == null)
        {
            // A following argument that starts with two dashes counts as the next option, so
            // --screenshot --headless reports a missing value. A value that really begins that way
            // has to be written with the equals sign.
            if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                error = $"{option} needs a value";
                return false;
            }
            value = args[++i];
        }
        // An empty value ('' from a script whose variable was unset) is a mistake, never a name.
        if (string.IsNullOrWhiteSpace(value))
        {
            error = $"{option} needs a value, not an empty one";
            return false;
        }
        return true;
    }
}
