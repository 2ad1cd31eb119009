using Shatterfield.Engine.Storage;

namespace Shatterfield;

/// <summary>
/// Checks, when the options are read, that a file the run writes only at its end can be written at all:
/// finding out after ten minutes of frames loses them. Nothing is left behind by the check.
/// </summary>
public static class OutputPath
{
    /// <summary>True when <paramref name="fullPath"/> can be created or overwritten; otherwise why not, in a clause about it.</summary>
    public static bool CanWrite(string fullPath, out string reason)
    {
        reason = "";
        if (Path.EndsInDirectorySeparator(fullPath))
        {
            reason = "it names a folder, not a file";
            return false;
        }
        FileKind kind = RegularFileReader.KindOf(fullPath);
        // A character device (/dev/null, /dev/stdout) takes writes as a file does; a pipe would hold the run until read.
        if (kind is not (FileKind.Nothing or FileKind.RegularFile or FileKind.CharacterDevice))
        {
            reason = $"it is {RegularFileReader.Describe(kind)}, not a file";
            return false;
        }
        string folder = Path.GetDirectoryName(fullPath) ?? "";
        if (!Directory.Exists(folder))
        {
            reason = File.Exists(folder) ? $"\"{folder}\" is a file, not a folder" : $"its folder \"{folder}\" does not exist";
            return false;
        }
        try
        {
            if (File.Exists(fullPath))
            {
                // Opened for writing without truncation: a file the player keeps is not changed by the check.
                using var existing = new FileStream(fullPath, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
            }
            else
            {
                using var probe = new FileStream(fullPath, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            }
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            reason = File.Exists(fullPath) ? "the file may not be written" : $"its folder \"{folder}\" may not be written to";
            return false;
        }
        catch (IOException e)
        {
            reason = e.Message;
            return false;
        }
    }
}
