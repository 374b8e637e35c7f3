/*
 * Turns calls from game code into messages to the audio mixer's controller. One-shot effects are
 * picked by a Clip value that indexes a table built from the enum's names, while loops, volumes
 * and mute have message fields of their own. No sound state is kept here: volumes are passed on
 * unchanged, and each loop has separate on and off messages.
 */
using Moonlit.Game.Audio;
using Moonlit.Platform;

namespace Moonlit.Game;

/// <summary>The mixer's one-shot effects; each is played by the message "Play" + its name + "Sound".</summary>
public enum Clip
{
    /// <summary>
    /// The values must run from 0 without gaps or duplicates, since Play uses them as positions in
    /// Effects. A new member also needs a mixer handler of the matching name.
    /// </summary>
    Tap, SystemButtonTap, GetItem, ButtonTap, UnlockKey, LockKey, BookTurnPage, OpenMemo,
    OpenShikake, OpenDoor, OpenHikidashi, OpenHirakido, OpenBox, OpenShoji, SetParts, MoveSeizabanIdodai,
    Scratch, TurnCrankHandle, Osaisen, Hakushu, OpenMakimono, KugiUtu, MizuKumu, Mizu,
    Furin, Hashigo, ItaHagasu, BurnStone, DropKey, Sunadokei,
}

/// <summary>Calls to the audio mixer: effects, the rain and frog loops, volumes and mute.</summary>
public static class Sound
{
    public const string Tag = "AudioMixerController";

    private static Message M(string name) => new(Tag, name);
    private static Message<float> F(string name) => new(Tag, name);

    /// <summary>
    /// GetNames returns the names in order of value, so position equals value: OpenMemo is 7, and
    /// Effects[7] sends PlayOpenMemoSound. The names are joined at run time, so the compiler
    /// doesn't notice a renamed handler.
    /// </summary>
    private static readonly Message[] Effects = Enum.GetNames<Clip>().Select(n => M("Play" + n + "Sound")).ToArray();
    private static readonly Message MuteSoundVolume = M(nameof(AudioMixerController.MuteSoundVolume));
    private static readonly Message UnmuteSoundVolume = M(nameof(AudioMixerController.UnmuteSoundVolume));
    private static readonly Message<float> SetMusicVolume = F(nameof(AudioMixerController.SetMusicVolume));
    /// <summary>
    /// A separate handler from SetMusicVolume: this one takes the stored volume at start-up, the
    /// other a slider's moves.
    /// </summary>
    private static readonly Message<float> SetMusicVolumeValue = F(nameof(AudioMixerController.SetMusicVolumeValue));
    private static readonly Message<float> SetEffectVolume = F(nameof(AudioMixerController.SetEffectVolume));
    private static readonly Message<float> SetEffectVolumeValue = F(nameof(AudioMixerController.SetEffectVolumeValue));
    private static readonly Message OnSoundRain = M(nameof(AudioMixerController.OnSoundRain));
    private static readonly Message OffSoundRain = M(nameof(AudioMixerController.OffSoundRain));
    private static readonly Message OnSoundKajika = M(nameof(AudioMixerController.OnSoundKajika));
    private static readonly Message OffSoundKajika = M(nameof(AudioMixerController.OffSoundKajika));

    public static void Play(Scene s, Clip clip) => Effects[(int)clip].Send(s);

    public static void Mute(Scene s) => MuteSoundVolume.Send(s);
    public static void Unmute(Scene s) => UnmuteSoundVolume.Send(s);
    /// <summary>A slider moved: the music's volume, 0 to 1.</summary>
    public static void MusicVolume(Scene s, float value) => SetMusicVolume.Send(s, value);
    public static void EffectVolume(Scene s, float value) => SetEffectVolume.Send(s, value);
    /// <summary>The stored volumes applied at start-up.</summary>
    public static void RestoreMusicVolume(Scene s, float value) => SetMusicVolumeValue.Send(s, value);
    public static void RestoreEffectVolume(Scene s, float value) => SetEffectVolumeValue.Send(s, value);
    public static void RainOn(Scene s) => OnSoundRain.Send(s);
    public static void RainOff(Scene s) => OffSoundRain.Send(s);
    public static void FrogsOn(Scene s) => OnSoundKajika.Send(s);
    public static void FrogsOff(Scene s) => OffSoundKajika.Send(s);
}
