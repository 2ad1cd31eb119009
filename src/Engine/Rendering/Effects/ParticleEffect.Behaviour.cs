/*
 * Supplies AfterSimulation, whose body is empty, so calling it changes nothing.
 */
using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Rendering;

public partial class ParticleEffect : SceneBehaviour
{
    private void AfterSimulation()
    {
    }
}
