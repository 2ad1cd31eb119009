using Raylib_cs;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Core.Raylib;

namespace Shatterfield.Engine.Audio.Raylib;

/// <summary>
/// Feeds the mixer's ring to one raylib audio stream (48 kHz stereo float). With no audio device
/// it behaves exactly like the null output, so the game runs the same.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput
{
    /// <summary>The stream buffer size asked of raylib: a thirtieth of a second, as raylib itself picks.</summary>
    public const int DefaultBlockFrames = AudioMixer.SampleRate / 30;

    private const int LargestBlockFrames = 1 << 16;

    private float[] _block = Array.Empty<float>();
    private NullAudioOutput? _fallback;
    private AudioStream _stream;
    private bool _streamLoaded;
    private bool _ownsDevice;
    private long _deviceFramesConsumed;
    private long _deviceUnderrunFrames;
    private bool _disposed;

    /// <param name="preferredBlockFrames">Stream buffer size to ask for; raylib grows it to the device period when that is longer.</param>
    public RaylibAudioOutput(int preferredBlockFrames = DefaultBlockFrames)
    {
        if (preferredBlockFrames < 64 || preferredBlockFrames > LargestBlockFrames / 2)
            throw new ArgumentOutOfRangeException(nameof(preferredBlockFrames), preferredBlockFrames, "A stream buffer holds 64 to 32768 frames.");
        BlockFrames = preferredBlockFrames;
        try
        {
            OpenDevice(preferredBlockFrames);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            FallBack($"the native raylib library could not be loaded ({e.Message})");
        }
    }

    public bool IsDevice => _fallback == null && _streamLoaded;

    /// <summary>Frames handed to raylib per stream buffer: exactly its buffer size (raylib double-buffers, so two are in flight).</summary>
    public int BlockFrames { get; private set; }

    public int MinimumBufferFrames => 2 * BlockFrames;

    public long FramesConsumed => _deviceFramesConsumed + (_fallback?.FramesConsumed ?? 0);

    public long UnderrunFrames => _deviceUnderrunFrames + (_fallback?.UnderrunFrames ?? 0);

    public void Consume(AudioRingBuffer buffer, double realDeltaSeconds)
    {
        if (_disposed) return;
        if (_fallback == null && !Raylib_cs.Raylib.IsAudioDeviceReady())
            FallBack("the audio device was closed");
        if (_fallback != null)
        {
            _fallback.Consume(buffer, realDeltaSeconds);
            return;
        }
        // Raylib keeps two buffers; each one it has finished playing gets the next block.
        for (int i = 0; i < 2 && Raylib_cs.Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            int taken = buffer.Read(_block);
            if (taken < BlockFrames)
            {
                _block.AsSpan(taken * AudioRingBuffer.Channels).Clear();
                _deviceUnderrunFrames += BlockFrames - taken;
            }
            _deviceFramesConsumed += taken;
            Submit();
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_streamLoaded && Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            Raylib_cs.Raylib.StopAudioStream(_stream);
            Raylib_cs.Raylib.UnloadAudioStream(_stream);
        }
        _streamLoaded = false;
        if (_ownsDevice && Raylib_cs.Raylib.IsAudioDeviceReady()) Raylib_cs.Raylib.CloseAudioDevice();
        _ownsDevice = false;
    }

    private void OpenDevice(int preferredBlockFrames)
    {
        RaylibNativeLog.Install();
        if (!Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            AlsaErrorLines.Silence();
            int alsaLinesBefore = AlsaErrorLines.Count;
            Raylib_cs.Raylib.InitAudioDevice();
            _ownsDevice = Raylib_cs.Raylib.IsAudioDeviceReady();
            int alsaLines = AlsaErrorLines.Count - alsaLinesBefore;
            if (!_ownsDevice && alsaLines > 0)
            {
                FallBack($"no audio device could be opened (ALSA found no sound card to play on and reported {alsaLines} errors looking for one)");
                return;
            }
        }
        if (!Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            FallBack("no audio device could be opened");
            return;
        }
        Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(preferredBlockFrames);
        _stream = LoadStream();
        if (!Raylib_cs.Raylib.IsAudioStreamValid(_stream))
        {
            FallBack("the audio device refused a 48 kHz stereo float stream");
            return;
        }
        _streamLoaded = true;
        // Measuring the buffer size writes too much on purpose; raylib's warnings about it are expected.
        RaylibNativeLog.BeginHush();
        try
        {
            BlockFrames = FindStreamBufferFrames(preferredBlockFrames);
        }
        finally
        {
            RaylibNativeLog.EndHush();
        }
        _block = new float[BlockFrames * AudioRingBuffer.Channels];
        Raylib_cs.Raylib.PlayAudioStream(_stream);
        Log.Info($"Audio: playing through the audio device ({AudioMixer.SampleRate} Hz stereo float, {BlockFrames}-frame blocks).");
    }

    private unsafe void Submit()
    {
        fixed (float* samples = _block) Raylib_cs.Raylib.UpdateAudioStream(_stream, samples, BlockFrames);
    }

    private static AudioStream LoadStream() => Raylib_cs.Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, AudioRingBuffer.Channels);

    // Raylib makes each of its two stream buffers max(asked size, device period) frames and pads a
    // shorter write with silence, so a block must match that size exactly or the sound would be
    // full of gaps. A write longer than a buffer is refused and leaves it free; two accepted writes
    // leave none free. The probe writes silence into the stream before it plays.
    private int FindStreamBufferFrames(int preferredBlockFrames)
    {
        var silence = new float[LargestBlockFrames * AudioRingBuffer.Channels];
        if (!AcceptsTwoWrites(_stream, preferredBlockFrames + 1, silence)) return preferredBlockFrames;
        int accepted = preferredBlockFrames + 1, refused = LargestBlockFrames + 1;
        while (refused - accepted > 1)
        {
            int middle = accepted + (refused - accepted) / 2;
            AudioStream spare = LoadStream();
            bool fits = AcceptsTwoWrites(spare, middle, silence);
            Raylib_cs.Raylib.UnloadAudioStream(spare);
            if (fits) accepted = middle;
            else refused = middle;
        }
        return accepted;
    }

    private static unsafe bool AcceptsTwoWrites(AudioStream stream, int frames, float[] silence)
    {
        fixed (float* samples = silence)
        {
            Raylib_cs.Raylib.UpdateAudioStream(stream, samples, frames);
            Raylib_cs.Raylib.UpdateAudioStream(stream, samples, frames);
        }
        return !Raylib_cs.Raylib.IsAudioStreamProcessed(stream);
    }

    private void FallBack(string reason)
    {
        if (_fallback != null) return;
        Log.Warning($"Audio: {reason}; mixing into the null output instead.");
        _fallback = new NullAudioOutput();
        if (_streamLoaded && Raylib_cs.Raylib.IsAudioDeviceReady()) Raylib_cs.Raylib.UnloadAudioStream(_stream);
        _streamLoaded = false;
        if (_ownsDevice && Raylib_cs.Raylib.IsAudioDeviceReady()) Raylib_cs.Raylib.CloseAudioDevice();
        _ownsDevice = false;
    }
}
