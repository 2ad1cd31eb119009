namespace Shatterfield.Engine.Audio;

/// <summary>Produces a long sound block by block as it plays (procedural music, decoders); one instance per playing copy.</summary>
public interface IAudioStreamSource
{
    /// <summary>
    /// Writes up to <c>interleaved.Length / channels</c> frames and returns how many it wrote;
    /// fewer than asked (or 0) means the sound has ended.
    /// </summary>
    int Read(Span<float> interleaved);

    /// <summary>Goes back to the first frame (looping plays call it at the end).</summary>
    void Restart();
}
