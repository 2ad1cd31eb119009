namespace Shatterfield.Engine.Text;

/// <summary>
/// The pixel size a piece of text takes once laid out (never smaller than 1x1), and whether wrapping had
/// to break a word wider than the whole line between its letters.
/// </summary>
public readonly record struct TextSize(int Width, int Height, int LineCount, bool BrokeWord = false);
