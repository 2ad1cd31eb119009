namespace Shatterfield.Engine.Text;

/// <summary>The pixel size a piece of text takes once laid out (never smaller than 1x1).</summary>
public readonly record struct TextSize(int Width, int Height, int LineCount);
