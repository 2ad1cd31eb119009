using Raylib_cs;
using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Audio.Raylib;

/// <summary>
/// Feeds the mixer's ring to one raylib audio stream (48 kHz stereo float). With no audio device
/// it behaves exactly like the null output, so the game runs the same.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput
{
    /// <summary>Frames handed to raylib per stream buffer (raylib double-buffers, so two are in flight).</summary>
    public const int BlockFrames = 1024;

    private readonly float[] _block = new float[BlockFrames * AudioRingBuffer.Channels];
    private NullAudioOutput? _fallback;
    private AudioStream _stream;
    private bool _streamLoaded;
    private bool _ownsDevice;
    private long _deviceFramesConsumed;
    private long _deviceUnderrunFrames;
    private bool _disposed;

    public RaylibAudioOutput()
    {
        try
        {
            OpenDevice();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            FallBack($"the native raylib library could not be loaded ({e.Message})");
        }
    }

    public bool IsDevice => _fallback == null && _streamLoaded;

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

    private void OpenDevice()
    {
        if (!Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            Raylib_cs.Raylib.InitAudioDevice();
            _ownsDevice = Raylib_cs.Raylib.IsAudioDeviceReady();
        }
        if (!Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            FallBack("no audio device could be opened");
            return;
        }
        Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
        _stream = Raylib_cs.Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, AudioRingBuffer.Channels);
        if (!Raylib_cs.Raylib.IsAudioStreamValid(_stream))
        {
            FallBack("the audio device refused a 48 kHz stereo float stream");
            return;
        }
        _streamLoaded = true;
        Raylib_cs.Raylib.PlayAudioStream(_stream);
        Log.Info($"Audio: playing through the audio device ({AudioMixer.SampleRate} Hz stereo float, {BlockFrames}-frame blocks).");
    }

    private unsafe void Submit()
    {
        fixed (float* samples = _block) Raylib_cs.Raylib.UpdateAudioStream(_stream, samples, BlockFrames);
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
