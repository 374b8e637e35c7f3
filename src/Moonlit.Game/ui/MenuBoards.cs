using System.Collections;
using Moonlit.Game.Localization;
using Moonlit.Platform;
using Moonlit.Platform.Sequences;

namespace Moonlit.Game.UI;

/// <summary>Shows the live text, or for Arabic the prepared picture of the same words where a board has one.</summary>
internal static class ArabicChoice
{
    public static void Apply(SceneObject? text, SceneObject? picture)
    {
        bool ar = Settings.Language == Const.Language.ARABIC;
        text?.SetActive(!ar);
        picture?.SetActive(ar);
    }
}

/// <summary>
/// The way back to the title from the menu and the clear screen: at once in development and ad-free builds,
/// otherwise after an interstitial (none shows when none is loaded) and half a second.
/// </summary>
internal static class BackToTitle
{
    public const float AfterAdSeconds = 0.5f;

    public static void Go(Behaviour from, Action? then = null)
    {
        if (from.Engine.Platform.DevelopmentBuild || Build.NoAds)
        {
            Ui.ShowTitle(from.Scene);
            then?.Invoke();
            return;
        }
        Adverts.ShowInterstitial(from.Scene);
        from.StartSequence(AfterAd(from, then));
    }

    private static IEnumerator AfterAd(Behaviour from, Action? then)
    {
        yield return Wait.Seconds(AfterAdSeconds);
        Ui.ShowTitle(from.Scene);
        then?.Invoke();
    }
}

/// <summary>The menu: back to the title, the rules, the language, credits, the version and, in development, debug.</summary>
public sealed class MenuBoard : Behaviour
{
    public SceneObject? m_TitleImageObj;
    public SceneObject? m_CloseImageObj;
    public SceneObject? m_HowToPlayTextObj;
    public SceneObject? m_HowToPlayARImageObj;
    public SceneObject? m_LanguageTextObj;
    public SceneObject? m_LanguageARImageObj;
    public SceneObject? m_CreditObj;
    public Text? m_VersionText;
    public SceneObject? m_GrpDebugButtonObj;
    /// <summary>The links to the music's source and the privacy policy; shown only when the build names them.</summary>
    public SceneObject? m_LinkBGMButtonObj;
    public SceneObject? m_PrivacyPolicyButtonObj;
    private bool m_OnButton;

    protected override void Awake()
    {
        ArabicChoice.Apply(m_HowToPlayTextObj, m_HowToPlayARImageObj);
        ArabicChoice.Apply(m_LanguageTextObj, m_LanguageARImageObj);
        if (m_VersionText != null) m_VersionText.Value = VersionText(Build.VersionNo, Build.BuildNo);
        bool debug = Engine.Platform.DevelopmentBuild;
        m_GrpDebugButtonObj?.SetActive(debug);
        m_CreditObj?.SetActive(!(m_GrpDebugButtonObj?.ActiveSelf ?? false));
        m_LinkBGMButtonObj?.SetActive(OutboundLinks.IsSet(Build.MusicSourceUrl));
        m_PrivacyPolicyButtonObj?.SetActive(OutboundLinks.IsSet(Build.PrivacyPolicyUrl));
    }

    /// <summary>"Ver." and the first three decimal digits of the version, dotted, then the build: 102, 15 → "Ver.1.0.2 (15)".</summary>
    public static string VersionText(int versionNo, int buildNo)
    {
        // A version of fewer than three digits is read as if padded with leading zeros (1 → 0.0.1).
        var digits = Math.Max(versionNo, 0).ToString().PadLeft(3, '0');
        return $"Ver.{digits[0]}.{digits[1]}.{digits[2]} ({buildNo})";
    }

    public void OnGoTitleButton()
    {
        if (m_OnButton) return;
        m_OnButton = true;
        Sound.Play(Scene, Clip.SystemButtonTap);
        ButtonPress.Punch(this, m_TitleImageObj, ButtonPress.BoardPunch, () => BackToTitle.Go(this, () => SceneObject.Destroy()));
    }

    public void OnHowToPlayButton() => OpenInstead(Ui.ShowHowToPlayBoard);
    public void OnLanguageButton() => OpenInstead(Ui.ShowLanguageBoard);

    public void OnPrivacyPolicyButton() => OutboundLinks.Open(Engine, Build.PrivacyPolicyUrl);

    public void OnLinkBGMButton()
    {
        if (m_OnButton) return;
        OutboundLinks.Open(Engine, Build.MusicSourceUrl);
    }

    public void OnCloseButton()
    {
        if (m_OnButton) return;
        m_OnButton = true;
        Sound.Play(Scene, Clip.SystemButtonTap);
        ButtonPress.Punch(this, m_CloseImageObj, ButtonPress.BoardPunch, () => SceneObject.Destroy());
    }

    /// <summary>Closes the menu when the second save slot has been loaded.</summary>
    public void DestroyBoard() => SceneObject.Destroy();

    public void OnDebugTitleButton() => OpenInstead(Ui.ShowDebugTitle);
    public void OnDebugShareButton() => OpenInstead(Ui.ShowDebugShare);
    public void OnDebugScreenShotButton() => OpenInstead(Ui.ShowDebugScreenShot);

    /// <summary>Asks the UI controller for another board (or debug view) and closes the menu.</summary>
    private void OpenInstead(Action<Scene> open)
    {
        if (m_OnButton) return;
        m_OnButton = true;
        Sound.Play(Scene, Clip.SystemButtonTap);
        open(Scene);
        SceneObject.Destroy();
    }
}

/// <summary>Music and effect volumes: applied while the sliders move, saved when the board closes.</summary>
public sealed class SoundBoard : Behaviour
{
    public Slider? m_MusicVolumeSlider;
    public Slider? m_EffectVolumeSlider;
    public SceneObject? m_CloseImageObj;
    public SceneObject? m_MusicTitleTextObj;
    public SceneObject? m_SoundTitleTextObj;
    public SceneObject? m_ARMusicTitleImageObj;
    public SceneObject? m_ARSoundTitleImageObj;
    private bool m_OnButton;

    protected override void Awake()
    {
        ArabicChoice.Apply(m_MusicTitleTextObj, m_ARMusicTitleImageObj);
        ArabicChoice.Apply(m_SoundTitleTextObj, m_ARSoundTitleImageObj);
    }

    protected override void Start()
    {
        // The stored levels are in force already: show them without sending them again.
        m_MusicVolumeSlider?.SetValueWithoutNotify(Settings.MusicVolume);
        m_EffectVolumeSlider?.SetValueWithoutNotify(Settings.EffectVolume);
    }

    public void OnValueChangeMusicSlider(float value)
    {
        Sound.MusicVolume(Scene, value);
        Settings.MusicVolume = value;
    }

    public void OnValueChangeSoundSlider(float value)
    {
        Sound.EffectVolume(Scene, value);
        Settings.EffectVolume = value;
    }

    public void OnCloseButton()
    {
        if (m_OnButton) return;
        m_OnButton = true;
        Sound.Play(Scene, Clip.SystemButtonTap);
        ButtonPress.Punch(this, m_CloseImageObj, ButtonPress.BoardPunch, () =>
        {
            Settings.SaveFloats(Const.StorageKey.MusicVolume, Settings.MusicVolume,
                Const.StorageKey.EffectVolume, Settings.EffectVolume);
            SceneObject.Destroy();
        });
    }
}

/// <summary>Twelve languages, the current one checked; a choice is saved and shown on screen at once.</summary>
public sealed class LanguageBoard : Behaviour
{
    public Image? m_EnglishButtonImage;
    public Image? m_JapaneseButtonImage;
    public Image? m_CSButtonImage;
    public Image? m_CTButtonImage;
    public Image? m_SpanishButtonImage;
    public Image? m_FrenchButtonImage;
    public Image? m_GermanButtonImage;
    public Image? m_RussianButtonImage;
    public Image? m_PortugueseButtonImage;
    public Image? m_ItalianButtonImage;
    public Image? m_KoreanButtonImage;
    public Image? m_ArabicButtonImage;
    public string m_CheckedSprite = "check_on";
    public string m_UnCheckedSprite = "check_off";
    public SceneObject? m_CloseImageObj;
    public SceneObject? m_TitleTextObj;
    public SceneObject? m_TitleARImageObj;
    private bool m_OnButton;

    protected override void Awake() => ArabicChoice.Apply(m_TitleTextObj, m_TitleARImageObj);

    protected override void Start() => SetChecks();

    private Image?[] Buttons() => new[]
    {
        m_EnglishButtonImage, m_JapaneseButtonImage, m_CSButtonImage, m_CTButtonImage, m_KoreanButtonImage,
        m_SpanishButtonImage, m_GermanButtonImage, m_FrenchButtonImage, m_RussianButtonImage,
        m_ItalianButtonImage, m_PortugueseButtonImage, m_ArabicButtonImage,
    };

    private void SetChecks()
    {
        // In the order of the language numbers; a number that names no button checks English.
        var buttons = Buttons();
        foreach (var b in buttons) if (b != null) b.Sprite = m_UnCheckedSprite;
        int current = Settings.Language;
        var chosen = current >= 0 && current < buttons.Length ? buttons[current] : buttons[Const.Language.ENGLISH];
        if (chosen != null) chosen.Sprite = m_CheckedSprite;
    }

    public void OnEnglishButton() => Choose(Const.Language.ENGLISH);
    public void OnJapaneseButton() => Choose(Const.Language.JAPANESE);
    public void OnCSButton() => Choose(Const.Language.CHINESE_SIMPLIFIED);
    public void OnCTButton() => Choose(Const.Language.CHINESE_TRADITIONAL);
    public void OnKoreanButton() => Choose(Const.Language.KOREAN);
    public void OnSpanishButton() => Choose(Const.Language.SPANISH);
    public void OnGermanButton() => Choose(Const.Language.GERMAN);
    public void OnFrenchButton() => Choose(Const.Language.FRENCH);
    public void OnRussianButton() => Choose(Const.Language.RUSSIAN);
    public void OnItalianButton() => Choose(Const.Language.ITALIAN);
    public void OnPortugueseButton() => Choose(Const.Language.PORTUGUESE);
    public void OnArabicButton() => Choose(Const.Language.ARABIC);

    private void Choose(int language)
    {
        Sound.Play(Scene, Clip.SystemButtonTap);
        Settings.Language = language;
        Settings.SaveInt(Const.StorageKey.Language, language);
        ArabicChoice.Apply(m_TitleTextObj, m_TitleARImageObj);
        SetChecks();
        foreach (var o in Scene.FindAllWithTag("TitleLocalize")) Engine.Messages.Send(o, "SetLocalize");
        LocalizationData.Entity?.ChangeLanguage(LocalizationData.ToAvailable(language));
    }

    public void OnCloseButton()
    {
        if (m_OnButton) return;
        m_OnButton = true;
        Sound.Play(Scene, Clip.SystemButtonTap);
        ButtonPress.Punch(this, m_CloseImageObj, ButtonPress.BoardPunch, () => SceneObject.Destroy(), 0.1f);
    }
}

/// <summary>The mute switch: silences every group and back, remembered across runs.</summary>
public sealed class MusicButton : SoundImageButton
{
    private bool m_OnButton;

    public void OnMusicButton()
    {
        if (m_OnButton) return;
        m_OnButton = true;
        if (Settings.SoundOn == Const.Sound.SOUND_ON)
        {
            Settings.SoundOn = Const.Sound.SOUND_OFF;
            Sound.Mute(Scene);
        }
        else
        {
            Settings.SoundOn = Const.Sound.SOUND_ON;
            Sound.Unmute(Scene);
        }
        SetButtonImage();
        Settings.SaveInt(Const.StorageKey.SoundOn, Settings.SoundOn);
        var menuMusic = FindWithTag("MenuMusicButton");
        if (menuMusic != null) Engine.Messages.Send(menuMusic, "SetButtonImage");
        m_OnButton = false;
    }
}

/// <summary>The title's language button.</summary>
public sealed class LanguageButton : BoardOpeningButton
{
    public void OnLanguageButton() => Press(() => Ui.ShowLanguageBoard(Scene));
}

/// <summary>Pages outside the game, opened in the system browser; addresses are build settings.</summary>
public static class OutboundLinks
{
    /// <summary>Whether the build names a page a browser may open here (a button for it is worth showing).</summary>
    public static bool IsSet(string? url) => WebAddress.TryParse(url, out _);

    /// <summary>Opens an http(s) address; anything else (or nothing) is refused and logged, never handed on.</summary>
    public static bool Open(Engine engine, string? url)
    {
        if (!IsSet(url))
        {
            engine.Log.Info("no address set for this link");
            return false;
        }
        if (!WebAddress.TryParse(url, out var uri))
        {
            engine.Log.Error($"not a web address, not opened: {url}");
            return false;
        }
        engine.Platform.OpenUrl(uri.AbsoluteUri);
        return true;
    }
}
