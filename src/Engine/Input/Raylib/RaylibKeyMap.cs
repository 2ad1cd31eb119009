using Raylib_cs;
using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Input.Raylib;

/// <summary>Which raylib keys make up each of our keys (the modifiers have a left and a right one).</summary>
internal static class RaylibKeyMap
{
    /// <summary>Indexed by <see cref="Key"/>; <see cref="KeyboardKey.Null"/> where a key has no second raylib key.</summary>
    [NotGameState("a lookup table, never written")]
    public static readonly KeyboardKey[] First = Build(second: false);

    [NotGameState("a lookup table, never written")]
    public static readonly KeyboardKey[] Second = Build(second: true);

    private static KeyboardKey[] Build(bool second)
    {
        var map = new KeyboardKey[Enum.GetValues<Key>().Length];
        for (Key key = Key.A; key <= Key.Z; key++) map[(int)key] = second ? KeyboardKey.Null : KeyboardKey.A + (key - Key.A);
        for (Key key = Key.Digit0; key <= Key.Digit9; key++) map[(int)key] = second ? KeyboardKey.Null : KeyboardKey.Zero + (key - Key.Digit0);
        for (Key key = Key.F1; key <= Key.F12; key++) map[(int)key] = second ? KeyboardKey.Null : KeyboardKey.F1 + (key - Key.F1);
        if (second)
        {
            map[(int)Key.Control] = KeyboardKey.RightControl;
            map[(int)Key.Alt] = KeyboardKey.RightAlt;
            return map;
        }
        map[(int)Key.LeftBracket] = KeyboardKey.LeftBracket;
        map[(int)Key.RightBracket] = KeyboardKey.RightBracket;
        map[(int)Key.Minus] = KeyboardKey.Minus;
        map[(int)Key.Equals] = KeyboardKey.Equal;
        map[(int)Key.Comma] = KeyboardKey.Comma;
        map[(int)Key.Period] = KeyboardKey.Period;
        map[(int)Key.Slash] = KeyboardKey.Slash;
        map[(int)Key.Semicolon] = KeyboardKey.Semicolon;
        map[(int)Key.Apostrophe] = KeyboardKey.Apostrophe;
        map[(int)Key.Backslash] = KeyboardKey.Backslash;
        map[(int)Key.Grave] = KeyboardKey.Grave;
        map[(int)Key.Space] = KeyboardKey.Space;
        // Shift is not read from the device: the input state holds it while either side is held.
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.Control] = KeyboardKey.LeftControl;
        map[(int)Key.Alt] = KeyboardKey.LeftAlt;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        return map;
    }
}
