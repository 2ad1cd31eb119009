namespace Shatterfield.Engine.Core;

/// <summary>Helpers for log messages built out of other messages.</summary>
public static class LogText
{
    /// <summary>
    /// A message (an exception's, mostly) taken into a longer sentence: trimmed and without its closing full
    /// stop, so "is denied." followed by ". The game keeps running" does not print "denied.. The game".
    /// An ellipsis is kept: it says the text was cut.
    /// </summary>
    public static string Clause(string? message)
    {
        string text = (message ?? "").Trim();
        if (text.EndsWith('.') && !text.EndsWith("...", StringComparison.Ordinal)) text = text[..^1].TrimEnd();
        return text;
    }
}
