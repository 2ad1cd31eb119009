namespace Shatterfield.Engine.Audio.Raylib;

/// <summary>
/// What the device output asks of the sound card: open it, play one double-buffered 48 kHz stereo float
/// stream, and say when a buffer has finished playing. Raylib is the one the game uses; tests play
/// through a stand-in whose buffers free up when the test says, so no test waits on a real clock.
/// </summary>
internal interface IAudioStreamDevice
{
    /// <summary>True while the audio device is open (by this output or by someone else).</summary>
    bool IsReady { get; }

    /// <summary>Opens the device; false with the reason when there is none to open.</summary>
    bool TryOpen(out string failure);

    void Close();

    /// <summary>Loads and starts the stream; <paramref name="blockFrames"/> is the exact size of each of its two buffers.</summary>
    bool TryOpenStream(int preferredBlockFrames, out int blockFrames, out string failure);

    /// <summary>True when one of the stream's buffers has played out and waits for the next block.</summary>
    bool IsBufferFree { get; }

    /// <summary>Hands the next block (interleaved stereo, exactly one buffer long) to the stream.</summary>
    void Submit(float[] block, int frames);

    void CloseStream();
}
