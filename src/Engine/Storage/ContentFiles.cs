using System.Text;
using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Storage;

/// <summary>
/// The packaged text resources: the content/ folder that build and publish place beside the
/// executable. Paths are relative to that folder, with '/' (or '\') between parts, and may not leave it.
/// </summary>
public sealed class ContentFiles
{
    public const string FolderName = "content";

    // Tables are looked up by name alone ("Localisation/English"), as authored content refers to them.
    [NotGameState("a lookup table, never written")]
    private static readonly string[] TextExtensions = [".json", ".txt"];

    [NotGameState("an encoding with fixed settings")]
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Content under an explicit root folder (tests, tools).</summary>
    public ContentFiles(string root)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(root);
        if (!Path.IsPathRooted(root)) throw new ArgumentException($"The content root '{root}' must be an absolute path.", nameof(root));
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
    }

    /// <summary>The content/ folder beside the running executable; the working directory plays no part.</summary>
    public static ContentFiles BesideExecutable() => new(Path.Combine(AppContext.BaseDirectory, FolderName));

    public string Root { get; }

    /// <summary>The absolute path of <paramref name="relativePath"/> inside the root; refuses paths that leave it.</summary>
    public string FullPath(string relativePath) => ContentPath.Resolve(Root, relativePath, nameof(relativePath));

    public bool Exists(string relativePath) => Locate(relativePath) != null;

    /// <summary>Reads a UTF-8 text resource; false when there is none (or it cannot be read, which is logged).</summary>
    public bool TryReadText(string relativePath, out string text)
    {
        if (TryReadText(relativePath, out text, out string problem)) return true;
        if (Locate(relativePath) is { } path) Log.Error($"Could not read content file '{path}': {problem}.");
        return false;
    }

    /// <summary>
    /// Reads a UTF-8 text resource without logging: false with <paramref name="problem"/> saying why ("it is
    /// missing", "it is not UTF-8 text (...)"), for a loader that reports it in its own words, once.
    /// </summary>
    public bool TryReadText(string relativePath, out string text, out string problem)
    {
        text = "";
        problem = "";
        string? path = Locate(relativePath);
        if (path == null)
        {
            problem = "it is missing";
            return false;
        }
        try
        {
            text = Decode(path);
            return true;
        }
        catch (DecoderFallbackException e)
        {
            problem = $"it is not UTF-8 text ({LogText.Clause(e.Message)})";
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"it cannot be read ({LogText.Clause(e.Message)})";
            return false;
        }
    }

    /// <summary>Reads a UTF-8 text resource, throwing <see cref="FileNotFoundException"/> naming the path when it is missing.</summary>
    public string ReadText(string relativePath)
    {
        string? path = Locate(relativePath);
        if (path == null)
        {
            string expected = FullPath(relativePath);
            throw new FileNotFoundException($"Content file '{relativePath}' was not found (looked for '{expected}' in the content folder '{Root}').", expected);
        }
        try
        {
            return Decode(path);
        }
        catch (DecoderFallbackException e)
        {
            throw new InvalidDataException($"Content file '{path}' is not valid UTF-8 text: {e.Message}", e);
        }
    }

    /// <summary>
    /// The files in <paramref name="folder"/> (relative to the root; "" for the root itself) whose names
    /// match <paramref name="pattern"/>, as content paths with '/' in ordinal order. A missing folder lists nothing.
    /// </summary>
    public IEnumerable<string> List(string folder, string pattern = "*", bool includeSubfolders = false)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(pattern);
        if (pattern.Length == 0 || pattern.Contains('/') || pattern.Contains('\\') || pattern.Contains("..", StringComparison.Ordinal))
            throw new ArgumentException($"File name pattern '{pattern}' must be a plain name pattern such as '*.json', without folders.", nameof(pattern));
        string directory = folder.Length == 0 ? Root : FullPath(folder);
        if (!Directory.Exists(directory)) return [];

        var found = new List<string>();
        foreach (string file in Directory.EnumerateFiles(directory, pattern, new EnumerationOptions { RecurseSubdirectories = includeSubfolders, MatchCasing = MatchCasing.CaseSensitive }))
        {
            found.Add(Path.GetRelativePath(Root, file).Replace(Path.DirectorySeparatorChar, '/'));
        }
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    private string? Locate(string relativePath)
    {
        string path = FullPath(relativePath);
        if (File.Exists(path)) return path;
        if (Path.HasExtension(path)) return null;
        foreach (string extension in TextExtensions)
        {
            string candidate = path + extension;
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private static string Decode(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        ReadOnlySpan<byte> span = bytes;
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (span.StartsWith(bom)) span = span[bom.Length..];
        return StrictUtf8.GetString(span);
    }
}
