/*
 * Checks the game's sound control by sending the AudioMixerController the messages the game sends,
 * then reading the mixer levels, the effect source and the host's list of played sounds. Most
 * tests share Start, which brings a headless ad-free host to the title, and the two Send helpers.
 * They cover volumes and mute, saved settings, effects and the rain and kajika loops. The last
 * test runs no game: it builds the scenes and templates and compares the clip names in them with
 * those the game can make.
 */
using Moonlit.Game.Audio;
using Moonlit.Platform;

namespace Moonlit.Game.Tests.Audio;

public class AudioMixerControllerTests
{
    private static GameHost Start()
    {
        var host = GameHost.CreateHeadless(new HostOptions { NoAds = true });
        host.RunUntilTitle();
        return host;
    }

    /// <summary>
    /// Messages are addressed by tag and method name, both plain strings, so renaming a controller
    /// method breaks these tests at run time and not at compile time.
    /// </summary>
    private static void Send(GameHost host, string message) =>
        host.Engine.Messages.SendToTag(host.Engine.Scene, "AudioMixerController", message);

    private static void Send(GameHost host, string message, float value) =>
        host.Engine.Messages.SendToTag(host.Engine.Scene, "AudioMixerController", message, value);

    /// <summary>
    /// The expected level is -80 + 80 × value, with the value held to 0..1: 0.25 gives -60 dB, 1.5
    /// counts as 1 and gives 0, -0.2 counts as 0 and gives -80. NaN must also end at -80, the
    /// silent end. The messages with and without "Value" follow the same rule.
    /// </summary>
    [Theory]
    [InlineData("SetMusicVolume", AudioMixer.MusicParameter, 1.5f, 0f)]
    [InlineData("SetMusicVolume", AudioMixer.MusicParameter, -0.2f, -80f)]
    [InlineData("SetMusicVolumeValue", AudioMixer.MusicParameter, 0.5f, -40f)]
    [InlineData("SetEffectVolume", AudioMixer.EffectParameter, 0.25f, -60f)]
    [InlineData("SetEffectVolumeValue", AudioMixer.EffectParameter, 0f, -80f)]
    [InlineData("SetEffectVolume", AudioMixer.EffectParameter, float.NaN, -80f)]
    public void Slider_values_become_decibels_linearly(string message, string parameter, float value, float expectedDb)
    {
        using var host = Start();
        Send(host, message, value);
        Assert.Equal(expectedDb, host.Engine.Audio.Mixer.GetFloat(parameter), 3);
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void Mute_overrides_only_the_master_and_unmute_returns_to_the_mixers_own_level()
    {
        using var host = Start();
        var mixer = host.Engine.Audio.Mixer;
        Send(host, "SetMusicVolume", 0.5f);
        Send(host, "SetEffectVolume", 0.75f);
        Send(host, "MuteSoundVolume");
        Assert.Equal(-80f, mixer.GetFloat(AudioMixer.MasterParameter));
        // The gain must be exactly zero, although the effects' own level is still -20 dB: a master
        // at -80 dB counts as full silence, not as a very small gain.
        Assert.Equal(0f, mixer.GainOf(AudioGroup.Effects));
        Send(host, "UnmuteSoundVolume");
        Assert.Equal(0f, mixer.GetFloat(AudioMixer.MasterParameter));
        // Mute left these two levels alone, so 0.5 and 0.75 still read as -40 and -20 dB.
        Assert.Equal(-40f, mixer.GetFloat(AudioMixer.MusicParameter), 3);
        Assert.Equal(-20f, mixer.GetFloat(AudioMixer.EffectParameter), 3);
    }

    [Fact]
    public void Start_up_applies_the_saved_mute_and_volumes()
    {
        // The settings are stored before the host exists, since start-up is what has to read them.
        // SoundOn 0 mutes the master, while the two volumes are still applied beneath it, ready
        // for unmuting.
        var prefs = new MemoryPreferences();
        prefs.SetInt("SoundOn", 0);
        prefs.SetFloat("MusicVolume", 0.5f);
        prefs.SetFloat("EffectVolume", 0f);
        using var host = GameHost.CreateHeadless(new HostOptions { Preferences = prefs, NoAds = true });
        host.RunUntilTitle();
        var mixer = host.Engine.Audio.Mixer;
        Assert.Equal((-80f, -40f, -80f),
            (mixer.GetFloat(AudioMixer.MasterParameter), mixer.GetFloat(AudioMixer.MusicParameter), mixer.GetFloat(AudioMixer.EffectParameter)));
    }

    [Fact]
    public void A_second_effect_in_the_same_frame_cuts_off_the_first()
    {
        using var host = Start();
        var mixerObj = host.Find("AudioMixerController")!;
        var controller = mixerObj.GetBehaviour<AudioMixerController>()!;
        Send(host, "PlayTapSound");
        // Sent without a step in between, so both effects fall in one frame and compete for the
        // controller's single effect source.
        Send(host, "PlayLockKeySound");
        var source = controller.m_AudioSource!;
        Assert.Equal(controller.m_LockKeySound, source.Clip);
        Assert.True(source.IsPlaying);
        // The list records each effect asked for, even one cut off at once, so it shows requests
        // and not what was heard to the end.
        Assert.Equal(new[] { "PlayTapSound", "PlayLockKeySound" }, host.Sounds.TakeLast(2));
    }

    /// <summary>
    /// The full set of effect messages. Its length is also compared with the number of clip fields
    /// on the mixer in the title scene, so a new effect needs an entry here as well as its field.
    /// </summary>
    private static readonly string[] EffectMessages =
    {
        "PlayTapSound", "PlaySystemButtonTapSound", "PlayGetItemSound", "PlayButtonTapSound", "PlayUnlockKeySound",
        "PlayLockKeySound", "PlayBookTurnPageSound", "PlayOpenMemoSound", "PlayOpenShikakeSound", "PlayOpenDoorSound",
        "PlayOpenHikidashiSound", "PlayOpenHirakidoSound", "PlayOpenBoxSound", "PlayOpenShojiSound", "PlaySetPartsSound",
        "PlayMoveSeizabanIdodaiSound", "PlayScratchSound", "PlayTurnCrankHandleSound", "PlayOsaisenSound", "PlayHakushuSound",
        "PlayOpenMakimonoSound", "PlayKugiUtuSound", "PlayMizuKumuSound", "PlayMizuSound", "PlayFurinSound",
        "PlayHashigoSound", "PlayItaHagasuSound", "PlayBurnStoneSound", "PlayDropKeySound", "PlaySunadokeiSound",
    };

    [Fact]
    public void Every_effect_message_plays_its_own_clip()
    {
        using var host = Start();
        var source = host.Find("AudioMixerController")!.GetBehaviour<AudioMixerController>()!.m_AudioSource!;
        var clips = new List<string>();
        foreach (var message in EffectMessages)
        {
            Send(host, message);
            Assert.True(source.IsPlaying, message);
            clips.Add(source.Clip);
        }
        Assert.Equal(EffectMessages, host.Sounds.TakeLast(EffectMessages.Length));
        // Two messages sharing a clip, as after a copied line in the controller, would make the
        // distinct count fall short.
        Assert.Equal(EffectMessages.Length, clips.Distinct().Count());
        // A log line that mentions one of the messages, such as a complaint about it, fails the
        // test.
        Assert.DoesNotContain(host.Log, l => EffectMessages.Any(m => l.Contains(m)));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Rain_comes_back_only_until_event_8(bool event8Done, bool rainExpected)
    {
        using var host = Start();
        // Set before the message is sent, because the event decides whether OnSoundRain switches
        // the rain on. Kajika gets no such condition and must start in both cases.
        ApplicationController.eventInfo[Const.Event.SHIKAKE8] = event8Done ? Const.EventInfo.ON : Const.EventInfo.OFF;
        Send(host, "OnSoundRain");
        Send(host, "OnSoundKajika");
        var rain = host.Find("AudioMixerController/SoundRain")!;
        Assert.Equal(rainExpected, rain.ActiveSelf);
        Assert.Equal(rainExpected, rain.GetBehaviour<AudioSource>()!.IsPlaying);
        Assert.True(host.Find("AudioMixerController/SoundKajika")!.ActiveSelf);
        // In the case where the rain never started, this also shows that switching it off again
        // leaves it off.
        Send(host, "OffSoundRain");
        Send(host, "OffSoundKajika");
        Assert.False(rain.ActiveSelf);
        Assert.False(host.Find("AudioMixerController/SoundKajika")!.ActiveSelf);
    }

    /// <summary>
    /// Clips are matched by name alone: every clip the mixer names (as the game scene sets it) and every sound
    /// source of every scene and template must be one the game makes, or it plays as silence.
    /// </summary>
    [Fact]
    public void Every_clip_the_mixer_or_a_sound_source_names_is_one_the_game_makes()
    {
        // Both assemblies are registered because the behaviours named in the content come from the
        // game as well as from the engine.
        var library = new TemplateLibrary(BootSettings.DefaultContentRoot, new TypeRegistry(new[] { typeof(GameBoot).Assembly, typeof(Engine).Assembly }), new Log());
        var named = new List<(string Where, string Clip)>();
        // Walks an object and all its children, noting where each clip name was found so that a
        // failure points to the place to mend. Sources with an empty clip name are passed over.
        void Collect(string file, SceneObject o)
        {
            foreach (var b in o.Behaviours)
            {
                if (b is AudioSource source && source.Clip.Length > 0) named.Add(($"{file}: {o.Path}", source.Clip));
                // The mixer's clips are found by reflection: public string fields whose names end
                // in "Sound". A clip field named otherwise would escape this check.
                if (b is AudioMixerController mixer)
                    foreach (var field in typeof(AudioMixerController).GetFields())
                        if (field.FieldType == typeof(string) && field.Name.EndsWith("Sound"))
                            named.Add(($"{file}: {o.Path}.{field.Name}", (string)field.GetValue(mixer)!));
            }
            foreach (var c in o.Children) Collect(file, c);
        }
        foreach (var scene in library.AllSceneNames())
            foreach (var root in library.BuildScene(scene)) Collect("scenes/" + scene, root);
        foreach (var template in library.AllTemplateNames()) Collect("templates/" + template, library.Build(template));

        // Guards the search itself: if the reflection matched too few fields, the check for
        // missing clips could pass without having looked at them.
        Assert.Equal(EffectMessages.Length, named.Count(n => n.Where.StartsWith("scenes/title") && n.Where.Contains(".m_")));
        var made = SynthClips.All.ToHashSet();
        var missing = named.Where(n => !made.Contains(n.Clip)).Select(n => $"{n.Where} names {n.Clip}").ToList();
        // Lists each missing clip with its place, so one run shows them all.
        Assert.True(missing.Count == 0, string.Join("\n", missing));
        // Music and both ambience loops are among them.
        Assert.Superset(SynthClips.Loops.ToHashSet(), named.Select(n => n.Clip).ToHashSet());
    }
}
