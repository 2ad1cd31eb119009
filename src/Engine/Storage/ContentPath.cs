namespace Shatterfield.Engine.Storage;

/// <summary>Turns a content-relative path into an absolute one, refusing any path that could reach outside the content root.</summary>
internal static class ContentPath
{
    public static string Resolve(string root, string relativePath, string parameterName)
    {
        ArgumentNullException.ThrowIfNull(relativePath, parameterName);
        if (relativePath.Length == 0)
            throw new ArgumentException("A content path must name a file or folder inside the content folder; it was empty.", parameterName);
        if (relativePath.Contains('\0'))
            throw new ArgumentException($"Content path '{relativePath.Replace("\0", "\\0")}' contains a NUL character.", parameterName);
        if (Path.IsPathRooted(relativePath) || relativePath[0] == '\\' || (relativePath.Length >= 2 && relativePath[1] == ':'))
            throw new ArgumentException($"Content path '{relativePath}' is absolute; content paths are relative to the content folder '{root}'.", parameterName);

        string[] parts = relativePath.Split('/', '\\');
        foreach (string part in parts)
        {
            // Refused even when it would come back inside: a path that climbs is a mistake in the content.
            if (part == "..")
                throw new ArgumentException($"Content path '{relativePath}' climbs out with '..'; content paths stay inside the content folder '{root}'.", parameterName);
        }

        string full = Path.GetFullPath(Path.Combine(root, Path.Combine(parts)));
        string rootWithSeparator = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSeparator, StringComparison.Ordinal) && full != root)
            throw new ArgumentException($"Content path '{relativePath}' leads outside the content folder '{root}'.", parameterName);
        return full;
    }
}
