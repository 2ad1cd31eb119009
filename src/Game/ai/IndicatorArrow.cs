using Shatterfield.Engine.Core;
using Shatterfield.Engine.UI;

namespace Quarrin.AI;

/// <summary>The arrow at the screen edge toward a ship off screen; it carries the faction symbol.</summary>
public sealed class IndicatorArrow : SceneBehaviour
{
    public Image? faction;
}
