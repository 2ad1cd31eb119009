/*
 * Holds a colour as four floats and provides the arithmetic, hex parsing and byte conversion
 * around it. Arithmetic works on each channel, alpha included, and does not clamp, so values above
 * 1 survive until ToColour32 squeezes them into bytes. FromHex wraps TryParseHex and turns its
 * false result into an exception.
 */
using System.Globalization;
using System.Numerics;

namespace Shatterfield.Engine.Rendering;

/// <summary>A linear RGBA colour with float channels (HDR values above 1 are allowed).</summary>
public struct Colour : IEquatable<Colour>
{
    public float R, G, B, A;

    public Colour(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static Colour White => new(1, 1, 1, 1);
    public static Colour Black => new(0, 0, 0, 1);
    public static Colour Clear => new(0, 0, 0, 0);
    public static Colour Red => new(1, 0, 0, 1);
    public static Colour Green => new(0, 1, 0, 1);
    public static Colour Blue => new(0, 0, 1, 1);
    public static Colour Yellow => new(1, 0.92f, 0.016f, 1);
    public static Colour Grey => new(0.5f, 0.5f, 0.5f, 1);

    public Colour WithAlpha(float a) => new(R, G, B, a);

    public static Colour Lerp(Colour a, Colour b, float t)
    {
        // Clamping t means the blend stays between the two colours and does not extrapolate.
        t = Math.Clamp(t, 0f, 1f);
        return new Colour(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Colour operator *(Colour a, Colour b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Scales alpha along with the colour; follow with WithAlpha to brighten without changing
    /// opacity.
    /// </summary>
    public static Colour operator *(Colour a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    public static Colour operator +(Colour a, Colour b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    public static bool operator ==(Colour a, Colour b) => a.Equals(b);

    public static bool operator !=(Colour a, Colour b) => !a.Equals(b);

    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>Clamped to 0..1 and rounded to bytes.</summary>
    public Colour32 ToColour32() => new(ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the # is optional).</summary>
    public static bool TryParseHex(string? text, out Colour colour)
    {
        // A failed parse leaves white in the out value, so a caller that ignores the result still
        // has a visible colour.
        colour = White;
        if (string.IsNullOrWhiteSpace(text)) return false;
        ReadOnlySpan<char> s = text.AsSpan().Trim();
        if (s.Length > 0 && s[0] == '#') s = s[1..];
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint value)) return false;
        // Appends an opaque alpha so both lengths share the unpacking below: FF8000 becomes
        // FF8000FF, giving R = 1, G = 128 / 255, B = 0, A = 1.
        if (s.Length == 6) value = (value << 8) | 0xFF;
        colour = new Colour(((value >> 24) & 0xFF) / 255f, ((value >> 16) & 0xFF) / 255f, ((value >> 8) & 0xFF) / 255f, (value & 0xFF) / 255f);
        return true;
    }

    public static Colour FromHex(string text) =>
        TryParseHex(text, out Colour c) ? c : throw new FormatException($"\"{text}\" is not a colour of the form #RRGGBB or #RRGGBBAA.");

    /// <summary>
    /// Exact comparison without tolerance, so colours reached by different arithmetic may differ,
    /// and a NaN channel makes a colour unequal even to itself.
    /// </summary>
    public bool Equals(Colour other) => R == other.R && G == other.G && B == other.B && A == other.A;

    public override bool Equals(object? obj) => obj is Colour other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(R, G, B, A);

    /// <summary>
    /// Invariant formatting keeps the decimal point the same under every system culture.
    /// </summary>
    public override string ToString() => FormattableString.Invariant($"({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");

    /// <summary>
    /// Rounds first and clamps after: 0.5 gives 127.5 and then 128, while 2.0 gives 510 and is cut
    /// to 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
