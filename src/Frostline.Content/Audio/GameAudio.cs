using Frostline.Game.Settings;
using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.Game.Audio;

namespace Frostline.Content.Audio;

/// <summary>The game's mixer and the audio managers' set-up on the persistent object.</summary>
public static class GameAudio
{
    public const string MusicGroup = AudioMixer.MusicGroup;
    public const string EffectsGroup = AudioMixer.EffectsGroup;
    public const string UIGroup = AudioMixer.UIGroup;
    public const string AmbienceGroup = "Ambience";

    /// <summary>
    /// Master with Music and Effects under it; UI and Ambience under Effects, so the sound
    /// volume moves them too. Exposed: "MasterVolume", "MusicVolume", "SoundVolume", "UIVolume",
    /// "AmbienceVolume".
    /// </summary>
    public static AudioMixer CreateMixer()
    {
        var mixer = new AudioMixer("Game");
        mixer.AddGroup(MusicGroup);
        mixer.AddGroup(EffectsGroup);
        mixer.AddGroup(UIGroup, EffectsGroup);
        mixer.AddGroup(AmbienceGroup, EffectsGroup);
        mixer.AddGroup(GameControls.VoiceGroup, EffectsGroup);
        mixer.Expose("MasterVolume", AudioMixer.MasterGroup);
        mixer.Expose(MusicManager.MUSIC_VOLUME, MusicGroup);
        mixer.Expose(AudioManager.SOUND_VOLUME, EffectsGroup);
        mixer.Expose("UIVolume", UIGroup);
        mixer.Expose("AmbienceVolume", AmbienceGroup);
        mixer.Expose(GameControls.VoiceVolume, GameControls.VoiceGroup);
        return mixer;
    }

    /// <summary>
    /// Puts the two managers on <paramref name="host"/> (the persistent managers' object) with
    /// the menu and endings tracks and every level's playlist under a "MusicLevels" child, and
    /// makes the game's mixer the one the world plays through. Init is left to the splash screen.
    /// </summary>
    public static (AudioManager audio, MusicManager music) AddManagers(SceneObject host)
    {
        var world = host.World ?? World.Current ?? throw new InvalidOperationException("The managers' object is in no world");
        var mixer = CreateMixer();
        world.GetSystem<AudioSystem>().Mixer = mixer;
        var audio = host.AddComponent<AudioManager>();
        audio.audioMixer = mixer;
        var music = host.AddComponent<MusicManager>();
        music.audioMixer = mixer;
        music.menuTrack = GameSounds.MenuTheme;
        music.endingsTrack = GameSounds.EndingsTheme;
        var playlists = new SceneObject("MusicLevels", host.Transform);
        playlists.AddComponent<MusicLevels>().musicLevels = GameSounds.MusicLevels();
        return (audio, music);
    }
}
