using Quarrin.Audio;
using Shatterfield.Engine.Core;

namespace Shatterfield.Content.Audio;

/// <summary>The sound a scene carries: the sound controller with the UI click, and the music player with both play lists.</summary>
public static class SceneAudio
{
    public static SceneObject Add(GameEngine engine)
    {
        var audio = new SceneObject(engine, "Audio");
        audio.AddBehaviour<AudioController>(c => c.buttonClip = UIClickSound.Click);
        audio.AddBehaviour<MusicController>(m =>
        {
            m._mainMenuMusics = AmbientMusic.MenuTracks;
            m._gameMusics = AmbientMusic.GameTracks;
        });
        return audio;
    }
}
