namespace Shatterfield.Engine.UI;

/// <summary>How a canvas turns its units into window pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>One unit is <see cref="UICanvas.ScaleFactor"/> pixels whatever the window size.</summary>
    ConstantPixelSize,

    /// <summary>Units follow the window against a reference resolution, matching its width, its height or a blend.</summary>
    ScaleWithScreenSize,
}
