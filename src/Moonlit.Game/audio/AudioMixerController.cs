/*
 * Turns simple calls from the rest of the game into changes on three separate outputs: a shared
 * effect source, two ambience objects and the mixer's volume parameters. Each effect method hands
 * its own name and a clip field to PlayEffect, which records the name and then drives the source.
 * Ambience is switched by activating scene objects, so it neither uses the effect source nor is
 * interrupted by it. Volume calls go through the Mixer property, with slider values first
 * converted to decibels by ToDecibels. The class keeps no playback or volume state of its own, so
 * the calls need no particular order.
 */
using Moonlit.Platform;

namespace Moonlit.Game.Audio;

/// <summary>
/// Every effect, the two ambience loops and the three volume levels. An effect message puts its clip on
/// the one effect source and restarts it, cutting off whatever effect was still sounding.
/// </summary>
public sealed class AudioMixerController : Behaviour
{
    /// <summary>The engine's mixer unless the scene gives another.</summary>
    public AudioMixer? m_MasterMixer;
    /// <summary>
    /// May be null: effects are then still recorded by name, but no clip is started.
    /// </summary>
    public AudioSource? m_AudioSource;
    /// <summary>
    /// The clip fields from here on are read at the moment of playing, so a changed value takes
    /// effect at the next call. They choose only the clip; the recorded name comes from the method.
    /// </summary>
    public string m_TapSound = "Tap";
    public string m_TapSystemButtonSound = "SystemButtonTap";
    public string m_GetItemSound = "GetItem";
    public string m_ButtonTapSound = "ButtonTap";
    public string m_UnlockKeySound = "UnlockKey";
    public string m_LockKeySound = "LockKey";
    public string m_BookTurnPageSound = "BookTurnPage";
    public string m_OpenMemoSound = "OpenMemo";
    public string m_OpenShikakeSound = "OpenShikake";
    public string m_OpenDoorSound = "OpenDoor";
    public string m_OpenHikidashiSound = "OpenHikidashi";
    public string m_OpenHirakidoSound = "OpenHirakido";
    public string m_OpenBoxSound = "OpenBox";
    public string m_OpenShojiSound = "OpenShoji";
    public string m_SetPartsSound = "SetParts";
    /// <summary>
    /// Either ambience object may be null, in which case its on and off calls do nothing.
    /// </summary>
    public SceneObject? m_SoundKajikaObj;
    public SceneObject? m_SoundRainObj;
    public string m_MoveSeizabanIdodaiSound = "MoveSeizabanIdodai";
    public string m_ScratchSound = "Scratch";
    public string m_TurnCrankHandleSound = "TurnCrankHandle";
    public string m_OsaisenSound = "Osaisen";
    public string m_HakushuSound = "Hakushu";
    public string m_OpenMakimonoSound = "OpenMakimono";
    public string m_KugiUtuSound = "KugiUtu";
    public string m_MizuKumuSound = "MizuKumu";
    public string m_MizuSound = "Mizu";
    public string m_FurinSound = "Furin";
    public string m_HashigoSound = "Hashigo";
    public string m_ItaHagasuSound = "ItaHagasu";
    public string m_BurnStoneSound = "BurnStone";
    public string m_DropKeySound = "DropKey";
    public string m_SunadokeiSound = "Sunadokei";

    /// <summary>
    /// Looked up on every use, so a mixer assigned later receives only the calls made after that;
    /// levels already set stay on the earlier one.
    /// </summary>
    private AudioMixer Mixer => m_MasterMixer ?? Engine.Audio.Mixer;

    /// <summary>Slider value to level: linear in decibels, 0 → −80 dB, 1 → 0 dB. A value that is no number is silence.</summary>
    public static float ToDecibels(float value) =>
        float.IsNaN(value) ? AudioMixer.Silent : AudioMixer.Silent - AudioMixer.Silent * System.Math.Clamp(value, 0f, 1f);

    /// <summary>
    /// Touches only the master parameter, so the music and effect levels set by the sliders are
    /// kept through a mute.
    /// </summary>
    public void MuteSoundVolume() => Mixer.SetFloat(AudioMixer.MasterParameter, AudioMixer.Silent);
    /// <summary>
    /// Clears the muting value instead of writing 0 dB, so no fixed master level is imposed here.
    /// </summary>
    public void UnmuteSoundVolume() => Mixer.ClearFloat(AudioMixer.MasterParameter);
    /// <summary>
    /// A slider at 0.5 gives -80 + 80 * 0.5 = -40 dB; 1.5 is clamped to 1 and gives 0 dB.
    /// </summary>
    public void SetMusicVolume(float value) => Mixer.SetFloat(AudioMixer.MusicParameter, ToDecibels(value));
    public void SetMusicVolumeValue(float value) => SetMusicVolume(value);
    public void SetEffectVolume(float value) => Mixer.SetFloat(AudioMixer.EffectParameter, ToDecibels(value));
    public void SetEffectVolumeValue(float value) => SetEffectVolume(value);

    /// <summary>
    /// Has no progress check, unlike the rain, so this loop can be switched on at any stage of the
    /// game.
    /// </summary>
    public void OnSoundKajika() => m_SoundKajikaObj?.SetActive(true);
    public void OffSoundKajika() => m_SoundKajikaObj?.SetActive(false);

    /// <summary>Once the rain has stopped for good (event 8) it stays silent.</summary>
    public void OnSoundRain()
    {
        // The event is checked only when switching on. Rain that is already sounding when the
        // event is set goes on until OffSoundRain is called.
        if (!Progress.IsOn(Const.Event.SHIKAKE8)) m_SoundRainObj?.SetActive(true);
    }

    public void OffSoundRain() => m_SoundRainObj?.SetActive(false);

    private void PlayEffect(string message, string clip)
    {
        // Recorded before the source is checked, so the list shows what was asked for even when
        // nothing can be played.
        Engine.Audio.Effects.Add(message);
        if (m_AudioSource == null) return;
        // The clip has to be set before Play, which starts whatever clip the source holds.
        m_AudioSource.Clip = clip;
        m_AudioSource.Play();
    }

    /// <summary>
    /// Records "PlayTapSound" and plays "Tap" by default. Because of nameof, renaming the method
    /// also changes the recorded name.
    /// </summary>
    public void PlayTapSound() => PlayEffect(nameof(PlayTapSound), m_TapSound);
    public void PlaySystemButtonTapSound() => PlayEffect(nameof(PlaySystemButtonTapSound), m_TapSystemButtonSound);
    public void PlayGetItemSound() => PlayEffect(nameof(PlayGetItemSound), m_GetItemSound);
    public void PlayButtonTapSound() => PlayEffect(nameof(PlayButtonTapSound), m_ButtonTapSound);
    public void PlayUnlockKeySound() => PlayEffect(nameof(PlayUnlockKeySound), m_UnlockKeySound);
    public void PlayLockKeySound() => PlayEffect(nameof(PlayLockKeySound), m_LockKeySound);
    public void PlayBookTurnPageSound() => PlayEffect(nameof(PlayBookTurnPageSound), m_BookTurnPageSound);
    public void PlayOpenMemoSound() => PlayEffect(nameof(PlayOpenMemoSound), m_OpenMemoSound);
    public void PlayOpenShikakeSound() => PlayEffect(nameof(PlayOpenShikakeSound), m_OpenShikakeSound);
    public void PlayOpenDoorSound() => PlayEffect(nameof(PlayOpenDoorSound), m_OpenDoorSound);
    public void PlayOpenHikidashiSound() => PlayEffect(nameof(PlayOpenHikidashiSound), m_OpenHikidashiSound);
    public void PlayOpenHirakidoSound() => PlayEffect(nameof(PlayOpenHirakidoSound), m_OpenHirakidoSound);
    public void PlayOpenBoxSound() => PlayEffect(nameof(PlayOpenBoxSound), m_OpenBoxSound);
    public void PlayOpenShojiSound() => PlayEffect(nameof(PlayOpenShojiSound), m_OpenShojiSound);
    public void PlaySetPartsSound() => PlayEffect(nameof(PlaySetPartsSound), m_SetPartsSound);
    public void PlayMoveSeizabanIdodaiSound() => PlayEffect(nameof(PlayMoveSeizabanIdodaiSound), m_MoveSeizabanIdodaiSound);
    public void PlayScratchSound() => PlayEffect(nameof(PlayScratchSound), m_ScratchSound);
    public void PlayTurnCrankHandleSound() => PlayEffect(nameof(PlayTurnCrankHandleSound), m_TurnCrankHandleSound);
    public void PlayOsaisenSound() => PlayEffect(nameof(PlayOsaisenSound), m_OsaisenSound);
    public void PlayHakushuSound() => PlayEffect(nameof(PlayHakushuSound), m_HakushuSound);
    public void PlayOpenMakimonoSound() => PlayEffect(nameof(PlayOpenMakimonoSound), m_OpenMakimonoSound);
    public void PlayKugiUtuSound() => PlayEffect(nameof(PlayKugiUtuSound), m_KugiUtuSound);
    public void PlayMizuKumuSound() => PlayEffect(nameof(PlayMizuKumuSound), m_MizuKumuSound);
    public void PlayMizuSound() => PlayEffect(nameof(PlayMizuSound), m_MizuSound);
    public void PlayFurinSound() => PlayEffect(nameof(PlayFurinSound), m_FurinSound);
    public void PlayHashigoSound() => PlayEffect(nameof(PlayHashigoSound), m_HashigoSound);
    public void PlayItaHagasuSound() => PlayEffect(nameof(PlayItaHagasuSound), m_ItaHagasuSound);
    public void PlayBurnStoneSound() => PlayEffect(nameof(PlayBurnStoneSound), m_BurnStoneSound);
    public void PlayDropKeySound() => PlayEffect(nameof(PlayDropKeySound), m_DropKeySound);
    /// <summary>
    /// A further effect needs the same pair: a clip field and a method passing its own nameof.
    /// Another method's name would still compile, but the wrong effect would be recorded.
    /// </summary>
    public void PlaySunadokeiSound() => PlayEffect(nameof(PlaySunadokeiSound), m_SunadokeiSound);
}
