using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Rendering;

/// <summary>
/// A particle system simulated on the CPU in game time after each frame's updates (a paused game freezes
/// it) and drawn as one mesh of quads. Particles live in arrays sized by <see cref="MaxParticles"/>, so a
/// running effect allocates nothing. Random starts come from <see cref="GameRandom"/>, so a seed repeats a run.
/// <see cref="Stopped"/> is raised once per play, when emission has ended and the last particle has died.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "A behaviour releases what it owns when its object is destroyed; the live GPU counts hold it to that.")]
public sealed partial class ParticleEffect
{
    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private bool _playing;
    private bool _emitting;
    private bool _owesStopNotice;

    /// <summary>Raised once per play when the effect has fully stopped; pooled effects go back to their pool on it.</summary>
    public event Action<ParticleEffect>? Stopped;

    /// <summary>From <see cref="Play"/> until the effect has fully stopped.</summary>
    public bool IsPlaying => _playing;

    public bool IsEmitting => _emitting;

    /// <summary>Not emitting and no particle alive.</summary>
    public bool IsStopped => !_emitting && _count == 0;

    public int ParticleCount => _count;

    /// <summary>The live particles, in the simulation space.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Starts emitting from the beginning of a cycle; particles already alive carry on. Playing again while emitting changes nothing.</summary>
    public void Play()
    {
        if (_playing && _emitting) return;
        _playing = true;
        _emitting = true;
        _owesStopNotice = true;
        _cycleTime = 0f;
        _rateDebt = 0;
        _hasLastEmitterPosition = false;
        // Bursts, the one at 0 too, go out at the next simulation step, from wherever the effect was
        // moved to in this frame (a pooled effect is handed out first and placed after).
        ResetBursts();
    }

    /// <summary>Ends emission; with <see cref="ParticleStopBehaviour.StopEmittingAndClear"/> the live particles vanish and the stop is reported at once.</summary>
    public void Stop(ParticleStopBehaviour behaviour = ParticleStopBehaviour.StopEmitting)
    {
        _emitting = false;
        if (behaviour == ParticleStopBehaviour.StopEmittingAndClear) _count = 0;
        _meshStale = true;
        ReportStopIfDone();
    }

    /// <summary>Removes every live particle; emission goes on if it was running.</summary>
    public void Clear()
    {
        _count = 0;
        _meshStale = true;
        ReportStopIfDone();
    }

    /// <summary>Emits particles now, playing or not; those beyond <see cref="MaxParticles"/> are dropped.</summary>
    public void Emit(int count)
    {
        if (count <= 0 || !HasObject) return;
        _owesStopNotice = true;
        EmitAt(count, EmitterPosition(), EmitterPosition());
    }

    /// <summary>The particle's colour now: its start colour times the colour over its lifetime.</summary>
    public Colour ColourOf(in Particle particle) =>
        ColourOverLifetime == null ? particle.StartColour : particle.StartColour * ColourOverLifetime.Evaluate(particle.NormalisedAge);

    /// <summary>The particle's quad edge now: its start size times the size over its lifetime.</summary>
    public float SizeOf(in Particle particle) =>
        SizeOverLifetime == null ? particle.StartSize : particle.StartSize * SizeOverLifetime.Evaluate(particle.NormalisedAge);

    private bool HasObject => SceneBehaviour.Exists(this) && SceneObject.Exists(SceneObject);

    protected override void OnCreated() => AllocateParticles();

    protected override void OnDestroyed() => _mesh.Dispose();

    private void AllocateParticles()
    {
        if (_particles.Length == _maxParticles) return;
        var particles = new Particle[_maxParticles];
        Array.Copy(_particles, particles, Math.Min(_count, _maxParticles));
        _particles = particles;
    }

    protected override void OnRendererEnabled()
    {
        _count = 0;
        _emitting = false;
        _playing = false;
        _owesStopNotice = false;
        if (PlayOnEnable) Play();
    }

    protected override void OnRendererDisabled()
    {
        // Switched off (pooled away, or its object hidden): everything goes without a stop notice,
        // since whoever switched it off already knows.
        _count = 0;
        _emitting = false;
        _playing = false;
        _owesStopNotice = false;
    }

    private void ReportStopIfDone()
    {
        if (!_owesStopNotice || _emitting || _count > 0) return;
        _owesStopNotice = false;
        _playing = false;
        Stopped?.Invoke(this);
    }
}
