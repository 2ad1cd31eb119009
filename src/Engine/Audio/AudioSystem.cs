using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Audio;

/// <summary>Drives the engine's mixer on the frame loop, after the frame's updates, by real time.</summary>
public sealed class AudioSystem : EngineSystem
{
    public AudioSystem(AudioMixer mixer) => Mixer = mixer ?? throw new ArgumentNullException(nameof(mixer));

    public AudioMixer Mixer { get; }

    /// <summary>The audio system of an engine; fails clearly when the engine has none.</summary>
    public static AudioSystem Of(GameEngine engine) =>
        engine.GetSystem<AudioSystem>() ?? throw new InvalidOperationException("This engine has no audio system.");

    // Real time, so pausing the game never starves the device (menus and music keep playing).
    protected internal override void OnAfterFrame() => Mixer.Update(Engine.Time.RealDeltaTime);

    protected internal override void OnShutdown() => Mixer.Dispose();
}
