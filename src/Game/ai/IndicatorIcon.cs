using Shatterfield.Engine.Core;
using Shatterfield.Engine.UI;

namespace Quarrin.AI;

/// <summary>The parts of a ship's on-screen icon: the faction symbol, the outline, and the hull and shield bars.</summary>
public sealed class IndicatorIcon : SceneBehaviour
{
    public SceneObject? followT;
    public Image? faction;
    public Image? ship;
    public Image? outline;

    /// <summary>Hull bar; it fills by its object's x scale about its left edge.</summary>
    public Image? health;

    public Image? shields;
}
