/*
 * Makes the trail a scene behaviour; its change marker has no effect here.
 */
using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Rendering;

public partial class TrailRenderer : SceneBehaviour
{
    private void MarkTrailChanged()
    {
    }
}
