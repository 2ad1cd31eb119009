namespace Quarrin.Audio;

/// <summary>The sound-effects volume slider; muting it is silent, un-muting clicks.</summary>
public sealed class UISliderSoundEffect : UISliderBase
{
    public override void VolumeUpdated(float volume)
    {
        if (AudioController.instanceExists) AudioController.instance!.SetSoundEffectsVolume(volume);
        base.VolumeUpdated(volume);
    }

    protected override float StoredVolume() => SaveGame.GetSfxVolume();

    protected override bool ClicksWhenSetTo(float newVolume) => newVolume > MutedVolume;
}
