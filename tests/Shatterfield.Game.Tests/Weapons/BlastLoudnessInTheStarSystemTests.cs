using System.Numerics;
using Shatterfield.Content.Weapons;
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Input;
using Shatterfield.Game.Tests.Play;
using Xunit.Abstractions;

namespace Shatterfield.Game.Tests.Weapons;

/// <summary>
/// One explosive at a time set off on the planet of the real game scene at the default volumes: each
/// blast alone leaves the mix headroom, before the master's limiter has anything to do.
/// </summary>
[Collection("Engine")]
public sealed class BlastLoudnessInTheStarSystemTests : IDisposable
{
    private readonly StarSystemPlay _play = new();
    private readonly ITestOutputHelper _output;

    public BlastLoudnessInTheStarSystemTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _play.Dispose();

    private AudioMixer Mixer => AudioSystem.Of(_play.Engine).Mixer;

    private void SetOff(string kind)
    {
        Vector2 rim = _play.PlanetEdge(new Vector2(0f, -1f));
        switch (kind)
        {
            case "mine":
                // Laid against the planet, a mine goes off at once.
                _play.Tap(rim + new Vector2(0f, 1f));
                break;
            case "c4":
                _play.Tap(rim + new Vector2(0f, 2f));
                _play.Input.PressKey(_play.Next, Key.E);
                break;
            case "missile-cluster":
                // Aimed inside the planet, the cluster bursts there instead of launching.
                _play.Tap(rim + new Vector2(0f, 6f));
                break;
            case "blackhole":
                // Opened just off the planet, it rumbles as it eats into the rim.
                _play.Tap(rim - new Vector2(0f, 4f));
                break;
        }
    }

    [Theory]
    [InlineData("mine")]
    [InlineData("c4")]
    [InlineData("missile-cluster")]
    [InlineData("blackhole")]
    public void One_blast_on_the_planet_peaks_well_under_full_scale(string kind)
    {
        _play.Choose(kind);
        // The scene's own sounds first, so the blast is measured over a settled background.
        _play.Frames(30);
        Mixer.ResetMeters();
        _play.Frames(120);
        double background = Mixer.UnlimitedPeakDbfs;
        Mixer.ResetMeters();

        SetOff(kind);
        _play.Frames(180);

        double blast = Mixer.UnlimitedPeakDbfs;
        _output.WriteLine($"{kind}: {blast:0.00} dBFS before the limiter ({Mixer.PeakDbfs:0.00} after); the scene alone {background:0.00}");
        Assert.True(blast > background + 3, $"no blast was heard: {blast:0.0} dBFS against the scene's {background:0.0}");
        Assert.InRange(blast, -18.0, WeaponSounds.BlastPeakDbfs + 0.5);
        Assert.True(Mixer.PeakDbfs <= PeakLimiter.CeilingDbfs);
    }
}
