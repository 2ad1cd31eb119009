using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Audio;

/// <summary>
/// Drives the engine's mixer on the frame loop, after the frame's updates, by real time: first the
/// live sources and the listener take their objects' final world positions, then the mixer runs.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioListener> _listeners = new();

    public AudioSystem(AudioMixer mixer) => Mixer = mixer ?? throw new ArgumentNullException(nameof(mixer));

    public AudioMixer Mixer { get; }

    /// <summary>The audio system of an engine; fails clearly when the engine has none.</summary>
    public static AudioSystem Of(GameEngine engine) =>
        engine.GetSystem<AudioSystem>() ?? throw new InvalidOperationException("This engine has no audio system.");

    internal void Track(AudioSource source) => _sources.Add(source);

    internal void Untrack(AudioSource source) => _sources.Remove(source);

    internal void Track(AudioListener listener) => _listeners.Add(listener);

    internal void Untrack(AudioListener listener) => _listeners.Remove(listener);

    // Real time, so pausing the game never starves the device (menus and music keep playing).
    protected internal override void OnAfterFrame()
    {
        // The most recently enabled listener is the one heard from.
        if (_listeners.Count > 0) Mixer.ListenerPosition = _listeners[^1].SceneObject.Position;
        for (int i = 0; i < _sources.Count; i++) _sources[i].FollowObject();
        Mixer.Update(Engine.Time.RealDeltaTime);
    }

    protected internal override void OnShutdown() => Mixer.Dispose();
}
