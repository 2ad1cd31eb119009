/*
 * Stores a colour in four bytes and widens it to the float Colour on demand, implicitly where one
 * is expected; narrowing back takes an explicit ToColour32 call.
 */
namespace Shatterfield.Engine.Rendering;

/// <summary>An 8-bit RGBA colour, the form of texture pixels and vertex colours.</summary>
public struct Colour32 : IEquatable<Colour32>
{
    public byte R, G, B, A;

    public Colour32(byte r, byte g, byte b, byte a = 255)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static Colour32 White => new(255, 255, 255, 255);
    public static Colour32 Clear => new(0, 0, 0, 0);

    /// <summary>
    /// Dividing by 255 maps the full byte to exactly 1; 51 becomes 0.2.
    /// </summary>
    public Colour ToColour() => new(R / 255f, G / 255f, B / 255f, A / 255f);

    public static implicit operator Colour(Colour32 c) => c.ToColour();

    public static bool operator ==(Colour32 a, Colour32 b) => a.Equals(b);

    public static bool operator !=(Colour32 a, Colour32 b) => !a.Equals(b);

    public bool Equals(Colour32 other) => R == other.R && G == other.G && B == other.B && A == other.A;

    public override bool Equals(object? obj) => obj is Colour32 other && Equals(other);

    /// <summary>
    /// Packs the four bytes into one int with R lowest, so different colours never share a hash.
    /// </summary>
    public override int GetHashCode() => R | (G << 8) | (B << 16) | (A << 24);

    public override string ToString() => $"({R}, {G}, {B}, {A})";
}
