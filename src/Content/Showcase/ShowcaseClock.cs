using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Showcase;

/// <summary>Feeds game time to the shaders as the global "_Time".</summary>
public sealed class ShowcaseClock : SceneBehaviour
{
    protected override void OnFrame() => ShaderGlobals.SetFloat("_Time", Time.Time);
}
