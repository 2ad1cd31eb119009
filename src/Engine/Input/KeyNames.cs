/*
 * Translates between text and Key values in both directions. TryParse hands one-character text to
 * TryParseCharacter, looks longer text up in the Names table, and works out F1 to F12 from the
 * number. TypedCharacter goes from a key to the character it types. Both directions share the two
 * punctuation tables and count on Key listing letters and digits in unbroken runs.
 */
using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Input;

/// <summary>Keys by the names input scripts use: a single character ("a", "1", "[") or a name ("Space", "F5").</summary>
public static class KeyNames
{
    /// <summary>The names accepted besides single characters, as quoted in error messages.</summary>
    public const string NamedKeys = "Space, Shift, LeftShift, RightShift, Control, Alt, Escape, Enter, Tab, Backspace, Left, Right, Up, Down, F1 to F12";

    /// <summary>
    /// Position n here pairs with PunctuationKeys[n], so the two must change together: '-' at 2 is
    /// Key.Minus.
    /// </summary>
    private const string Punctuation = "[]-=,./;'\\`";

    [NotGameState("a lookup table, never written")]
    private static readonly Key[] PunctuationKeys =
    [
        Key.LeftBracket, Key.RightBracket, Key.Minus, Key.Equals, Key.Comma, Key.Period, Key.Slash,
        Key.Semicolon, Key.Apostrophe, Key.Backslash, Key.Grave,
    ];

    [NotGameState("a lookup table, never written")]
    private static readonly (string Name, Key Key)[] Names =
    [
        ("Space", Key.Space), ("Shift", Key.Shift), ("LeftShift", Key.LeftShift), ("RightShift", Key.RightShift), ("Control", Key.Control), ("Alt", Key.Alt),
        ("Escape", Key.Escape), ("Enter", Key.Enter), ("Tab", Key.Tab), ("Backspace", Key.Backspace),
        ("Left", Key.Left), ("Right", Key.Right), ("Up", Key.Up), ("Down", Key.Down),
    ];

    /// <summary>Reads a key name; letters and names are case-insensitive.</summary>
    public static bool TryParse(string text, out Key key)
    {
        key = Key.None;
        if (string.IsNullOrEmpty(text)) return false;
        // One-character text is settled here, so "F" is the letter key and text[1] exists further
        // down.
        if (text.Length == 1) return TryParseCharacter(text[0], out key);
        foreach ((string name, Key named) in Names)
        {
            if (!string.Equals(text, name, StringComparison.OrdinalIgnoreCase)) continue;
            key = named;
            return true;
        }
        // NumberStyles.None rejects signs and spaces, and the '0' test rejects "F05". For "F5" the
        // number is 5, and F1 + 4 gives Key.F5.
        if ((text[0] == 'F' || text[0] == 'f')
            && int.TryParse(text.AsSpan(1), System.Globalization.NumberStyles.None, null, out int number)
            && number is >= 1 and <= 12 && text[1] != '0')
        {
            key = Key.F1 + (number - 1);
            return true;
        }
        return false;
    }

    /// <summary>The character a key types, or '\0' for keys that type nothing; Shift only changes letters.</summary>
    public static char TypedCharacter(Key key, bool shift)
    {
        if (key is >= Key.A and <= Key.Z) return (char)((shift ? 'A' : 'a') + (key - Key.A));
        if (key is >= Key.Digit0 and <= Key.Digit9) return (char)('0' + (key - Key.Digit0));
        if (key == Key.Space) return ' ';
        // Keys outside the table, such as Enter or F1, give -1 here and so '\0'.
        int punctuation = Array.IndexOf(PunctuationKeys, key);
        return punctuation >= 0 ? Punctuation[punctuation] : '\0';
    }

    private static bool TryParseCharacter(char c, out Key key)
    {
        key = Key.None;
        if (c is >= 'a' and <= 'z') key = Key.A + (c - 'a');
        else if (c is >= 'A' and <= 'Z') key = Key.A + (c - 'A');
        else if (c is >= '0' and <= '9') key = Key.Digit0 + (c - '0');
        else if (c == ' ') key = Key.Space;
        else
        {
            int punctuation = Punctuation.IndexOf(c);
            if (punctuation >= 0) key = PunctuationKeys[punctuation];
        }
        // Key.None doubles as the not-found mark, so no character may map to it.
        return key != Key.None;
    }
}
