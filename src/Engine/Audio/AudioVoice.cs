using System.Numerics;

namespace Shatterfield.Engine.Audio;

/// <summary>
/// A sound source of the mixer: a main clip (play, stop, loop), overlapping one-shots, volume,
/// pitch, an output group and attenuation by distance to the listener.
/// </summary>
public sealed class AudioVoice : IDisposable
{
    /// <summary>One-shots that can overlap on one voice; a further one replaces the oldest.</summary>
    public const int MaxOneShots = 8;

    public const float MinPitch = 0.01f;
    public const float MaxPitch = 8f;

    private readonly ClipPlayhead _main = new();
    private readonly ClipPlayhead[] _oneShots = new ClipPlayhead[MaxOneShots];
    private readonly long[] _oneShotStartOrder = new long[MaxOneShots];
    private long _oneShotsStarted;
    private AudioClip? _clip;
    private MixerGroup _output;
    private bool _loop;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;
    private float _stereoPan;
    private float _positionalPan;
    private float _gainLeft;
    private float _gainRight;
    private bool _gainsSet;

    internal AudioVoice(AudioMixer mixer, MixerGroup output)
    {
        Mixer = mixer;
        _output = output;
        for (int i = 0; i < _oneShots.Length; i++) _oneShots[i] = new ClipPlayhead();
    }

    public AudioMixer Mixer { get; }

    /// <summary>True once given back to the mixer; it can no longer play.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>The main clip; changing it stops the main clip (one-shots go on).</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _main.Stop();
            _clip = value;
        }
    }

    /// <summary>The group this voice is heard through (master unless set).</summary>
    public MixerGroup Output
    {
        get => _output;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Mixer != Mixer) throw new ArgumentException($"Group '{value.Name}' belongs to another mixer.", nameof(value));
            _output = value;
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            _main.Loop = value;
        }
    }

    /// <summary>Linear volume, 0 or more (NaN counts as 0).</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 16f);
    }

    /// <summary>Playback rate: 2 plays an octave up and ends in half the time. Held within 0.01..8.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, MinPitch, MaxPitch);
    }

    /// <summary>0 = heard the same everywhere, 1 = fully by distance to the listener.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Within this distance the voice is at full volume.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = float.IsNaN(value) ? 1f : Math.Max(value, 1e-3f);
    }

    /// <summary>Beyond this distance the voice is silent.</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = float.IsNaN(value) ? 500f : Math.Max(value, 1e-3f);
    }

    /// <summary>World position; only x and y count toward the distance.</summary>
    public Vector3 Position { get; set; }

    /// <summary>Fixed left (-1) to right (+1) balance.</summary>
    public float StereoPan
    {
        get => _stereoPan;
        set => _stereoPan = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
    }

    /// <summary>How strongly (0..1) a positional voice leans toward the side it lies on; 0 keeps it centred.</summary>
    public float PositionalPan
    {
        get => _positionalPan;
        set => _positionalPan = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether the main clip is playing (one-shots do not count).</summary>
    public bool IsPlaying => _main.IsActive;

    public int PlayingOneShots
    {
        get
        {
            int count = 0;
            foreach (ClipPlayhead shot in _oneShots)
                if (shot.IsActive) count++;
            return count;
        }
    }

    /// <summary>Seconds into the main clip.</summary>
    public double Time => _main.TimeSeconds;

    /// <summary>Distance gain against the mixer's listener right now (1 for a 2D voice).</summary>
    public float DistanceAttenuation
    {
        get
        {
            float rolloff = DistanceRolloff.Gain(ListenerDistance(Mixer.ListenerPosition), _minDistance, _maxDistance);
            return 1f - _spatialBlend + _spatialBlend * rolloff;
        }
    }

    /// <summary>Starts the main clip from its beginning (restarts it if playing).</summary>
    public void Play()
    {
        ObjectDisposedException.ThrowIf(IsReleased, this);
        if (_clip == null) return;
        if (!_main.IsActive && PlayingOneShots == 0) _gainsSet = false;
        _main.Start(_clip, 1f, _loop);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        _main.Stop();
        foreach (ClipPlayhead shot in _oneShots) shot.Stop();
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever this voice plays, without cutting it.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ObjectDisposedException.ThrowIf(IsReleased, this);
        ArgumentNullException.ThrowIfNull(clip);
        if (!_main.IsActive && PlayingOneShots == 0) _gainsSet = false;
        int slot = FreeOneShot();
        _oneShotStartOrder[slot] = ++_oneShotsStarted;
        _oneShots[slot].Start(clip, float.IsNaN(volumeScale) ? 0f : Math.Max(volumeScale, 0f), loop: false);
    }

    /// <summary>Gives the voice back to its mixer.</summary>
    public void Dispose() => Mixer.Release(this);

    internal void MarkReleased()
    {
        Stop();
        IsReleased = true;
    }

    /// <summary>Adds this voice into its group's buffer; <paramref name="scratch"/> is the mixer's shared work buffer.</summary>
    internal void Mix(Span<float> scratch, int frames, Vector3 listener)
    {
        bool any = _main.IsActive;
        foreach (ClipPlayhead shot in _oneShots) any |= shot.IsActive;
        if (!any) return;

        Span<float> work = scratch[..(frames * 2)];
        work.Clear();
        _main.Render(work, frames, _pitch);
        foreach (ClipPlayhead shot in _oneShots) shot.Render(work, frames, _pitch);

        TargetGains(listener, out float left, out float right);
        if (!_gainsSet)
        {
            _gainLeft = left;
            _gainRight = right;
            _gainsSet = true;
        }
        // Gains move linearly across the chunk so a voice flying past does not zipper.
        float stepLeft = (left - _gainLeft) / frames;
        float stepRight = (right - _gainRight) / frames;
        float gl = _gainLeft, gr = _gainRight;
        Span<float> destination = _output.Buffer(frames);
        if (stepLeft == 0f && stepRight == 0f)
        {
            // A voice that has not moved against the listener: one gain pair for the whole chunk.
            SampleMath.AddStereo(destination[..(frames * 2)], work, left, right);
        }
        else
        {
            for (int f = 0; f < frames; f++)
            {
                gl += stepLeft;
                gr += stepRight;
                destination[2 * f] += work[2 * f] * gl;
                destination[2 * f + 1] += work[2 * f + 1] * gr;
            }
        }
        _gainLeft = left;
        _gainRight = right;
    }

    private void TargetGains(Vector3 listener, out float left, out float right)
    {
        float distance = ListenerDistance(listener);
        float rolloff = DistanceRolloff.Gain(distance, _minDistance, _maxDistance);
        float gain = _volume * (1f - _spatialBlend + _spatialBlend * rolloff);
        float pan = _stereoPan;
        if (_positionalPan > 0f && _spatialBlend > 0f && float.IsFinite(distance))
        {
            float dx = Position.X - listener.X;
            pan += _spatialBlend * _positionalPan * dx / Math.Max(distance, _minDistance);
        }
        pan = Math.Clamp(pan, -1f, 1f);
        // Balance law: the centre keeps both sides at full gain, so an unpanned voice is untouched.
        left = gain * (pan > 0f ? 1f - pan : 1f);
        right = gain * (pan < 0f ? 1f + pan : 1f);
    }

    private float ListenerDistance(Vector3 listener)
    {
        float dx = Position.X - listener.X;
        float dy = Position.Y - listener.Y;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    private int FreeOneShot()
    {
        int oldest = 0;
        for (int i = 0; i < _oneShots.Length; i++)
        {
            if (!_oneShots[i].IsActive) return i;
            if (_oneShotStartOrder[i] < _oneShotStartOrder[oldest]) oldest = i;
        }
        return oldest;
    }
}
