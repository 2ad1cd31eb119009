namespace Shatterfield.Window.Tests;

/// <summary>A rectangle of a screenshot's pixels, from its left and top edges (inclusive) to its right and bottom ones (exclusive).</summary>
public readonly record struct PixelRegion(int Left, int Top, int Right, int Bottom)
{
    /// <summary>The whole of a 1280 x 720 window.</summary>
    public static readonly PixelRegion Window = new(0, 0, 1280, 720);

    public override string ToString() => $"({Left}, {Top})-({Right}, {Bottom})";
}
