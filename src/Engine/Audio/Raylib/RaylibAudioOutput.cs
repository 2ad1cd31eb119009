using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Audio.Raylib;

/// <summary>
/// Feeds the mixer's ring to one raylib audio stream (48 kHz stereo float). With no audio device
/// it behaves exactly like the null output, so the game runs the same.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput
{
    /// <summary>The stream buffer size asked of raylib: a thirtieth of a second, as raylib itself picks.</summary>
    public const int DefaultBlockFrames = AudioMixer.SampleRate / 30;

    private const int LargestPreferredBlockFrames = 1 << 15;

    private readonly IAudioStreamDevice _device;
    private float[] _block = Array.Empty<float>();
    private NullAudioOutput? _fallback;
    private bool _streamOpen;
    private bool _ownsDevice;
    private long _deviceFramesConsumed;
    private long _deviceUnderrunFrames;
    private bool _disposed;

    /// <param name="preferredBlockFrames">Stream buffer size to ask for; raylib grows it to the device period when that is longer.</param>
    public RaylibAudioOutput(int preferredBlockFrames = DefaultBlockFrames)
        : this(new RaylibAudioStreamDevice(), preferredBlockFrames)
    {
    }

    internal RaylibAudioOutput(IAudioStreamDevice device, int preferredBlockFrames = DefaultBlockFrames)
    {
        if (preferredBlockFrames < 64 || preferredBlockFrames > LargestPreferredBlockFrames)
            throw new ArgumentOutOfRangeException(nameof(preferredBlockFrames), preferredBlockFrames, "A stream buffer holds 64 to 32768 frames.");
        _device = device;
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

    public bool IsDevice => _fallback == null && _streamOpen;

    /// <summary>Frames handed to the device per stream buffer: exactly its buffer size (two are in flight).</summary>
    public int BlockFrames { get; private set; }

    public int MinimumBufferFrames => 2 * BlockFrames;

    public long FramesConsumed => _deviceFramesConsumed + (_fallback?.FramesConsumed ?? 0);

    public long UnderrunFrames => _deviceUnderrunFrames + (_fallback?.UnderrunFrames ?? 0);

    public void Consume(AudioRingBuffer buffer, double realDeltaSeconds)
    {
        if (_disposed) return;
        if (_fallback == null && !_device.IsReady)
            FallBack("the audio device was closed");
        if (_fallback != null)
        {
            _fallback.Consume(buffer, realDeltaSeconds);
            return;
        }
        // The stream keeps two buffers; each one that has finished playing gets the next block.
        for (int i = 0; i < 2 && _device.IsBufferFree; i++)
        {
            int taken = buffer.Read(_block);
            if (taken < BlockFrames)
            {
                _block.AsSpan(taken * AudioRingBuffer.Channels).Clear();
                _deviceUnderrunFrames += BlockFrames - taken;
            }
            _deviceFramesConsumed += taken;
            _device.Submit(_block, BlockFrames);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_streamOpen) _device.CloseStream();
        _streamOpen = false;
        if (_ownsDevice) _device.Close();
        _ownsDevice = false;
    }

    private void OpenDevice(int preferredBlockFrames)
    {
        if (!_device.IsReady)
        {
            if (!_device.TryOpen(out string failure))
            {
                FallBack(failure);
                return;
            }
            _ownsDevice = true;
        }
        if (!_device.TryOpenStream(preferredBlockFrames, out int blockFrames, out string refused))
        {
            FallBack(refused);
            return;
        }
        _streamOpen = true;
        BlockFrames = blockFrames;
        _block = new float[BlockFrames * AudioRingBuffer.Channels];
        Log.Info($"Audio: playing through the audio device ({AudioMixer.SampleRate} Hz stereo float, {BlockFrames}-frame blocks).");
    }

    private void FallBack(string reason)
    {
        if (_fallback != null) return;
        Log.Warning($"Audio: {reason}; mixing into the null output instead.");
        _fallback = new NullAudioOutput();
        if (_streamOpen) _device.CloseStream();
        _streamOpen = false;
        if (_ownsDevice) _device.Close();
        _ownsDevice = false;
    }
}
