namespace Shatterfield.Engine.UI;

/// <summary>How the arrow keys leave a control, and whether the keyboard and pointer may select it at all.</summary>
public enum NavigationMode
{
    /// <summary>Never selected; arrows and Tab pass it by.</summary>
    None,

    /// <summary>To the nearest control in the arrow's direction.</summary>
    Automatic,

    /// <summary>Left and right only, to the nearest control that way.</summary>
    Horizontal,

    /// <summary>Up and down only, to the nearest control that way.</summary>
    Vertical,

    /// <summary>To the controls named in the Select-on-... properties.</summary>
    Explicit,
}
