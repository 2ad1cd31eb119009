/*
 * Starts the slider at the stored music volume and hands its changes to the sound controller.
 */
namespace Quarrin.Audio;

/// <summary>The music volume slider.</summary>
public sealed class UISliderMusic : UISliderBase
{
    public override void VolumeUpdated(float volume)
    {
        // Without a controller, only the icon follows.
        if (AudioController.instanceExists) AudioController.instance!.SetMusicVolume(volume);
        base.VolumeUpdated(volume);
    }

    protected override float StoredVolume() => SaveGame.GetMusicVolume();

    protected override bool ClicksWhenSetTo(float newVolume) => true;
}
