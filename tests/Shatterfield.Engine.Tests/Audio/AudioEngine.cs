using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Tests.Audio;

/// <summary>An engine with an audio system mixing into a null output that keeps what it "played".</summary>
internal sealed class AudioEngine : IDisposable
{
    public const double FrameSeconds = 0.02;

    public AudioEngine()
    {
        Log.WriteToStandardError = false;
        Output = new NullAudioOutput(keepSamples: true);
        Mixer = new AudioMixer(Output);
        Engine.AddSystem(new AudioSystem(Mixer));
    }

    public GameEngine Engine { get; } = new();
    public AudioMixer Mixer { get; }
    public NullAudioOutput Output { get; }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Engine.RunFrame(FrameSeconds);
    }

    /// <summary>The left sample the output played most recently.</summary>
    public float LastHeard => Output.KeptSamples[^2];

    public void Dispose() => Engine.Dispose();
}
