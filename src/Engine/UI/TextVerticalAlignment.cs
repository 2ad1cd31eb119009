namespace Shatterfield.Engine.UI;

/// <summary>Where a label's lines sit vertically inside its rectangle.</summary>
public enum TextVerticalAlignment
{
    Top,
    Middle,
    Bottom,
}
