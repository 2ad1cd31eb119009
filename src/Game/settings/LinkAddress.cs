namespace Quarrin.External;

/// <summary>
/// Decides which configured addresses the game will hand to the system's opener: https addresses, and
/// files inside the game's own content folder (named relative to it, or as file: addresses), resolved
/// with no '..' and no link that leads out. Everything else is refused with a reason.
/// </summary>
public static class LinkAddress
{
    /// <summary>The longest address accepted; a configured link is a short line, not a document.</summary>
    public const int MaxLength = 2048;

    /// <returns>Whether <paramref name="address"/> may be opened; <paramref name="target"/> is what the opener gets.</returns>
    public static bool TryApprove(string? address, string contentRoot, out string target, out string reason)
    {
        target = "";
        reason = "";
        if (string.IsNullOrWhiteSpace(address))
        {
            reason = "no address is configured";
            return false;
        }
        if (address.Length > MaxLength)
        {
            reason = $"it is longer than {MaxLength} characters";
            return false;
        }
        foreach (char c in address)
        {
            if (char.IsControl(c) || char.IsWhiteSpace(c))
            {
                reason = "it contains spaces or control characters";
                return false;
            }
        }
        // The opener would read a leading '-' as one of its own options.
        if (address[0] == '-')
        {
            reason = "it starts with '-'";
            return false;
        }
        int colon = address.IndexOf(':', StringComparison.Ordinal);
        bool hasScheme = colon > 1 && address.AsSpan(0, colon).IndexOfAny('/', '\\') < 0;
        if (!hasScheme) return TryContentFile(address, contentRoot, out target, out reason);

        if (!Uri.TryCreate(address, UriKind.Absolute, out Uri? uri))
        {
            reason = "it is not a well-formed address";
            return false;
        }
        if (uri.Scheme == Uri.UriSchemeHttps)
        {
            if (string.IsNullOrEmpty(uri.Host) || !string.IsNullOrEmpty(uri.UserInfo))
            {
                reason = "an https address needs a host and no user name";
                return false;
            }
            target = uri.AbsoluteUri;
            return true;
        }
        if (uri.Scheme == Uri.UriSchemeFile && uri.IsLoopback && (uri.Host.Length == 0 || uri.Host == "localhost"))
        {
            // Checked against the text as written: Uri has already folded any '..' away.
            if (ClimbsOut(address))
            {
                reason = "it climbs with '..'";
                return false;
            }
            return TryInside(uri.LocalPath, contentRoot, out target, out reason);
        }
        reason = $"only https addresses and files in the game's content folder are opened, not '{uri.Scheme}:'";
        return false;
    }

    private static bool TryContentFile(string relative, string contentRoot, out string target, out string reason)
    {
        target = "";
        if (Path.IsPathRooted(relative) || relative[0] == '\\')
        {
            reason = "a content file is named relative to the content folder";
            return false;
        }
        if (ClimbsOut(relative))
        {
            reason = "it climbs with '..'";
            return false;
        }
        return TryInside(Path.Combine(contentRoot, relative.Replace('\\', '/')), contentRoot, out target, out reason);
    }

    private static bool ClimbsOut(string text)
    {
        string decoded = Uri.UnescapeDataString(text);
        foreach (string part in decoded.Split('/', '\\'))
            if (part == "..") return true;
        return false;
    }

    private static bool TryInside(string path, string contentRoot, out string target, out string reason)
    {
        target = "";
        string root;
        string full;
        try
        {
            root = RealPath(Path.GetFullPath(contentRoot));
            full = RealPath(Path.GetFullPath(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            reason = $"its path cannot be resolved ({e.Message.TrimEnd('.')})";
            return false;
        }
        string rootWithSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSeparator, StringComparison.Ordinal))
        {
            reason = "it is outside the game's content folder";
            return false;
        }
        if (!File.Exists(full))
        {
            reason = "there is no such file in the content folder";
            return false;
        }
        target = full;
        reason = "";
        return true;
    }

    // Follows every link along the path, so a link inside content that points elsewhere is seen for what it is.
    private static string RealPath(string full)
    {
        string? rootPart = Path.GetPathRoot(full);
        string current = string.IsNullOrEmpty(rootPart) ? "" : rootPart;
        string[] parts = full[current.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        for (int hops = 0, i = 0; i < parts.Length; i++)
        {
            string next = Path.Combine(current, parts[i]);
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            if (info.Exists && info.LinkTarget != null)
            {
                if (++hops > 40) throw new IOException("too many links");
                FileSystemInfo? final = info.ResolveLinkTarget(returnFinalTarget: true);
                next = final == null ? next : RealPath(Path.GetFullPath(final.FullName));
            }
            current = next;
        }
        return current;
    }
}
