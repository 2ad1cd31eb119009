using Raylib_cs;
using Shatterfield.Engine.Core.Raylib;

namespace Shatterfield.Engine.Audio.Raylib;

/// <summary>The sound card through raylib's audio stream.</summary>
internal sealed class RaylibAudioStreamDevice : IAudioStreamDevice
{
    private const int LargestBlockFrames = 1 << 16;

    private AudioStream _stream;

    public bool IsReady => Raylib_cs.Raylib.IsAudioDeviceReady();

    public bool IsBufferFree => Raylib_cs.Raylib.IsAudioStreamProcessed(_stream);

    public bool TryOpen(out string failure)
    {
        RaylibNativeLog.Install();
        AlsaErrorLines.Silence();
        int alsaLinesBefore = AlsaErrorLines.Count;
        Raylib_cs.Raylib.InitAudioDevice();
        if (IsReady)
        {
            failure = "";
            return true;
        }
        int alsaLines = AlsaErrorLines.Count - alsaLinesBefore;
        failure = alsaLines > 0
            ? $"no audio device could be opened (ALSA found no sound card to play on and reported {alsaLines} errors looking for one)"
            : "no audio device could be opened";
        return false;
    }

    public void Close()
    {
        if (IsReady) Raylib_cs.Raylib.CloseAudioDevice();
    }

    public bool TryOpenStream(int preferredBlockFrames, out int blockFrames, out string failure)
    {
        blockFrames = preferredBlockFrames;
        Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(preferredBlockFrames);
        _stream = LoadStream();
        if (!Raylib_cs.Raylib.IsAudioStreamValid(_stream))
        {
            failure = "the audio device refused a 48 kHz stereo float stream";
            return false;
        }
        // Measuring the buffer size writes too much on purpose; raylib's warnings about it are expected.
        RaylibNativeLog.BeginHush();
        try
        {
            blockFrames = FindStreamBufferFrames(preferredBlockFrames);
        }
        finally
        {
            RaylibNativeLog.EndHush();
        }
        Raylib_cs.Raylib.PlayAudioStream(_stream);
        failure = "";
        return true;
    }

    public unsafe void Submit(float[] block, int frames)
    {
        fixed (float* samples = block) Raylib_cs.Raylib.UpdateAudioStream(_stream, samples, frames);
    }

    public void CloseStream()
    {
        if (!IsReady) return;
        Raylib_cs.Raylib.StopAudioStream(_stream);
        Raylib_cs.Raylib.UnloadAudioStream(_stream);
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
}
