namespace Shatterfield.Engine.Text;

/// <summary>Where each line of a text block sits horizontally inside the block.</summary>
public enum TextAlignment
{
    /// <summary>Left for left-to-right text, right for right-to-left text.</summary>
    Start,
    Left,
    Centre,
    Right,
}
