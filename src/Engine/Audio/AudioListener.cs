using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Audio;

/// <summary>Marks where positional sound is heard from (usually the camera); the mixer follows its object each frame.</summary>
public sealed class AudioListener : SceneBehaviour
{
    protected override void OnEnabled() => AudioSystem.Of(Engine).Track(this);

    protected override void OnDisabled() => AudioSystem.Of(Engine).Untrack(this);
}
