/*
 * Run turns option and value pairs into a random-play script on disk, written by RandomPlayScript,
 * and prints a command that replays it. A bad option or a missing output path ends with exit code
 * 2 before any file is touched.
 */
using System.Globalization;

namespace Shatterfield.Bench.Soak;

/// <summary>
/// <c>soak --seed N --hours H --out FILE</c>: writes a random-play input script of H hours at 60 frames a second
/// and prints the command that plays it headless.
/// </summary>
public static class SoakCommand
{
    public const string Name = "soak";

    private const string Usage = "usage: soak --seed N --hours H --out FILE";

    public static int Run(string[] args)
    {
        int seed = 1;
        double hours = 2.5;
        string? output = null;
        for (int i = 1; i < args.Length; i++)
        {
            // The bound check keeps an option that comes last from reading past the array.
            string value = i + 1 < args.Length ? args[i + 1] : "";
            // The cap on hours keeps the frame count within an int: 1000 hours is 216,000,000
            // frames. NaN fails the comparisons, so it is refused too.
            bool ok = args[i] switch
            {
                "--seed" => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out seed),
                "--hours" => double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out hours) && hours > 0 && hours <= 1000,
                "--out" => (output = value).Length > 0,
                _ => false,
            };
            if (!ok)
            {
                Console.Error.WriteLine($"soak: bad option or value at \"{args[i]}\"");
                Console.Error.WriteLine(Usage);
                return 2;
            }
            // Skips the value just read; the loop's own increment then reaches the next option.
            i++;
        }
        if (output == null)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        int frames = (int)Math.Ceiling(hours * 3600 * RandomPlayScript.FramesPerSecond);
        string path = Path.GetFullPath(output);
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        RandomPlayScript script;
        using (FileStream file = File.Create(path)) script = RandomPlayScript.Write(file, seed, frames);
        Console.WriteLine($"Wrote {script.EventCount} events over {script.LastFrame} frames to {path}. Play it with:");
        // The extra 60 frames let the run go one second past the final event.
        Console.WriteLine($"  dotnet run -c Release --project src/Shatterfield -- --headless --scene Game --seed {seed} --input-script {path} --frames {script.LastFrame + 60} --stats soak-stats.json");
        return 0;
    }
}
