using Moonlit.Platform;

namespace Moonlit.Game;

/// <summary>
/// Holds the whole game state as static fields, saves it the moment it changes, loads it at start-up and
/// runs the start-up sequence of the game scene.
/// </summary>
public sealed class ApplicationController : Behaviour
{
    public const int EventCount = 70;
    public const int ItemCount = 30;
    public const int SlotCount = 6;
    public const int EmptySlot = 99;

    // ---- global state ----
    public static readonly int[] eventInfo = new int[EventCount];
    public static readonly int[] itemInfo = new int[ItemCount];
    public static readonly int[] itemTBL = new int[SlotCount];
    public static int nowScreenNo;
    public static int beforeScreenNo;
    public static bool onMoveLock;
    public static int hintNo;
    public static int saveGameOn;
    public static int soundOn;
    public static float musicVolume;
    public static float effectVolume;
    public static int language;
    public static int versionNo;
    public static int buildNo;
    public static bool noAds;
    /// <summary>Outside pages the menu links to; build settings, empty when the build names none.</summary>
    public static string privacyPolicyUrl = "";
    public static string musicSourceUrl = "";
    public static string storePageUrl = "";
    public static string bannerPictureUrl = "";
    public static string developerPageUrl = "";
    public static string lineUrl = "";
    /// <summary>Store pages of the studio's five other titles, in the order of the banners' flags.</summary>
    public static string[] siblingStoreUrls = new string[5];
    public static bool onAspect34;
    public static bool onAspect919;
    public static bool m_OnDispButtonArea;
    public static int drinkType1, drinkType2, drinkTopping;

    // ---- puzzle inputs: never saved, reset whenever play begins ----
    public static readonly bool[] shikake2Pass = new bool[4];
    public static readonly int[] shikake3Pass = new int[3];
    public static readonly int[] shikake4Pass = new int[3];
    public static readonly int[] shikake7Pass = new int[4];
    public static readonly int[] shikake9Pass = new int[5];
    public static readonly int[] shikake12Pass = new int[4];
    public static readonly int[] shikake13Pass = new int[3];
    public static readonly int[] shikake14Pass = new int[3];
    public static readonly int[] shikake19Pass = new int[5];
    public static readonly int[] shikake21Pass = new int[4];
    public static readonly int[] shikake23Pass = new int[3];
    public static readonly int[] shikake24Pass = new int[4];
    public static readonly int[] shikake29Pass = new int[4];
    public static readonly int[] shikake37Pass = new int[4];
    public static readonly int[] shikake44Pass = new int[3];
    public static readonly int[] shikake45Pass = new int[4];
    public static readonly int[] shikake46Pass = new int[4];
    public static readonly int[] shikake59Pass = new int[4];
    public static readonly int[] seizabanPass = new int[3];

    private static readonly int[][] IntPasses =
    {
        shikake3Pass, shikake4Pass, shikake7Pass, shikake9Pass, shikake12Pass, shikake13Pass, shikake14Pass,
        shikake19Pass, shikake21Pass, shikake23Pass, shikake24Pass, shikake29Pass, shikake37Pass, shikake44Pass,
        shikake45Pass, shikake46Pass, shikake59Pass, seizabanPass,
    };

    // ---- scene settings ----
    public int setVersionNo = 100;
    public int setBuildNo = 1;
    public bool setNoAds;
    public string setPrivacyPolicyUrl = "";
    public string setMusicSourceUrl = "";
    public string setStorePageUrl = "";
    public string setBannerPictureUrl = "";
    public string setDeveloperPageUrl = "";
    public string setLineUrl = "";
    public string[] setSiblingStoreUrls = new string[5];
    public SceneObject? m_DebugObj;
    public Text? m_DebugFPSText;
    public Text? m_DebugScreenText;
    public Image? m_FadeImage;

    private int m_FrameCount;
    private float m_PrevTime;

    /// <summary>Back to the values of a fresh process (the arrays stay the same instances).</summary>
    internal static void ResetStatics()
    {
        Array.Clear(eventInfo);
        Array.Clear(itemInfo);
        Array.Clear(itemTBL);
        nowScreenNo = beforeScreenNo = hintNo = saveGameOn = soundOn = language = versionNo = buildNo = 0;
        musicVolume = effectVolume = 0f;
        onMoveLock = noAds = onAspect34 = onAspect919 = m_OnDispButtonArea = false;
        drinkType1 = drinkType2 = drinkTopping = 0;
        privacyPolicyUrl = musicSourceUrl = storePageUrl = bannerPictureUrl = developerPageUrl = lineUrl = "";
        siblingStoreUrls = new string[5];
        ResetPasses();
    }

    private static void ResetPasses()
    {
        shikake2Pass[0] = false; shikake2Pass[1] = true; shikake2Pass[2] = false; shikake2Pass[3] = false;
        foreach (var pass in IntPasses) Array.Clear(pass);
    }

    // ---- lifecycle ----

    protected override void Awake()
    {
        if (m_FadeImage != null)
        {
            m_FadeImage.Color = new Color(0, 0, 0, 0);
            m_FadeImage.RaycastTarget = false;
        }
    }

    protected override void Start()
    {
        Engine.Platform.MultiTouchEnabled = false;
        SetAspect();
        NoSaveGameDataInit();
        DataLoadProc();
        LocalizeProc();
        Ui.Init(Scene);
        Ui.ShowTitle(Scene);
        if (soundOn == Const.Sound.SOUND_ON) Sound.Unmute(Scene); else Sound.Mute(Scene);
        Sound.RestoreMusicVolume(Scene, musicVolume);
        Sound.RestoreEffectVolume(Scene, effectVolume);
        if (!noAds) Adverts.Init(Scene);
        m_DebugObj?.SetActive(Engine.Platform.DevelopmentBuild);
        m_OnDispButtonArea = false;
        m_PrevTime = (float)Time.RealTime;
    }

    protected override void Update(float deltaTime)
    {
        if (!Engine.Platform.DevelopmentBuild) return;
        m_FrameCount++;
        float now = (float)Time.RealTime;
        float elapsed = now - m_PrevTime;
        if (elapsed >= 0.5f)
        {
            if (m_DebugFPSText != null) m_DebugFPSText.Value = (m_FrameCount / elapsed).ToString("F2", System.Globalization.CultureInfo.InvariantCulture);
            m_FrameCount = 0;
            m_PrevTime = now;
        }
        if (m_DebugScreenText != null) m_DebugScreenText.Value = nowScreenNo.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    // ---- screen shape ----

    public void SetAspect()
    {
        var aspect = new GetAspect(Engine.Platform.ScreenWidth, Engine.Platform.ScreenHeight);
        onAspect34 = aspect.CheckAspect34();
        onAspect919 = aspect.CheckAspect919();
    }

    // ---- language ----

    public void LocalizeProc() => Localization.LocalizationData.Entity?.ChangeLanguage(Localization.LocalizationData.ToAvailable(language));

    /// <summary>The game's language for a device culture name ("ja", "zh-Hant", "pt-BR", ...).</summary>
    public static int LanguageForDevice(string? culture)
    {
        var c = (culture ?? "").Trim().Replace('_', '-').ToLowerInvariant();
        int dot = c.IndexOf('.');
        if (dot >= 0) c = c[..dot]; // "ja_JP.UTF-8"
        var parts = c.Split('-', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return Const.Language.ENGLISH;
        switch (parts[0])
        {
            case "ja": return Const.Language.JAPANESE;
            case "zh":
                // Traditional by script, or by the regions that write it; Chinese without a script is simplified.
                if (parts.Contains("hant") || parts.Contains("tw") || parts.Contains("hk") || parts.Contains("mo"))
                    return parts.Contains("hans") ? Const.Language.CHINESE_SIMPLIFIED : Const.Language.CHINESE_TRADITIONAL;
                return Const.Language.CHINESE_SIMPLIFIED;
            case "ko": return Const.Language.KOREAN;
            case "es": return Const.Language.SPANISH;
            case "de": return Const.Language.GERMAN;
            case "fr": return Const.Language.FRENCH;
            case "ru": return Const.Language.RUSSIAN;
            case "it": return Const.Language.ITALIAN;
            case "pt": return Const.Language.PORTUGUESE;
            case "ar": return Const.Language.ARABIC;
            default: return Const.Language.ENGLISH;
        }
    }

    // ---- save procedures ----

    public static void SaveEventInfoProc(int eventNo)
    {
        eventInfo[eventNo] = Const.EventInfo.ON;
        WriteDigits(Const.StorageKey.EventInfo, eventInfo);
    }

    public static void SaveEventInfoProc(int eventNo1, int eventNo2)
    {
        eventInfo[eventNo1] = Const.EventInfo.ON;
        eventInfo[eventNo2] = Const.EventInfo.ON;
        WriteDigits(Const.StorageKey.EventInfo, eventInfo);
    }

    /// <summary>
    /// For an action whose parts are saved frames apart: nothing more reaches the disk until eventNo is recorded
    /// (or, should the action be cut off, for at most seconds), so a crash between the parts finds the game as it
    /// was before the action, which the player can do again, and never half of it.
    /// </summary>
    public static void HoldSavesUntil(string action, int eventNo, double seconds) =>
        GameContext.Engine.Preferences.HoldUntil(action, () => eventInfo[eventNo] == Const.EventInfo.ON, seconds);

    public static void SaveItemInfoProc() => WriteDigits(Const.StorageKey.ItemInfo, itemInfo);

    /// <summary>Entry i becomes digit i; every value is one digit, so the string has one character per entry.</summary>
    public static string EncodeDigits(int[] values)
    {
        return string.Create(values.Length, values, static (span, vals) =>
        {
            for (int i = 0; i < vals.Length; i++)
            {
                int v = vals[i];
                // Out-of-range values would break the one-character-per-entry format; they never occur.
                span[i] = v is >= 0 and <= 9 ? (char)('0' + v) : '0';
            }
        });
    }

    private static void WriteDigits(string key, int[] values)
    {
        var prefs = GameContext.Preferences;
        prefs.SetString(key, EncodeDigits(values));
        prefs.Save();
    }

    /// <summary>
    /// Reads a stored digit string into values. Positions beyond the string or holding a non-digit are 0;
    /// a damaged string is logged, and the next save writes a whole one.
    /// </summary>
    public static void DecodeDigits(string stored, int[] values, string key)
    {
        int bad = 0;
        for (int i = 0; i < values.Length; i++)
        {
            char ch = i < stored.Length ? stored[i] : '\0';
            if (ch is >= '0' and <= '9') values[i] = ch - '0';
            else { values[i] = 0; bad++; }
        }
        if (bad > 0)
            GameContext.Log.Warning($"stored {key} is damaged ({stored.Length} characters, {bad} unreadable of {values.Length}); unreadable entries read as 0");
    }

    /// <summary>Resets the puzzle inputs; also reached as a message, sent whenever play begins.</summary>
    public static void NoSaveGameDataInit() => ResetPasses();

    public void DataLoadProc()
    {
        var prefs = Engine.Preferences;
        if (prefs.HasKey(Const.StorageKey.VersionNo))
        {
            versionNo = prefs.GetInt(Const.StorageKey.VersionNo);
            if (versionNo < setVersionNo)
            {
                versionNo = setVersionNo;
                prefs.SetInt(Const.StorageKey.VersionNo, versionNo);
                prefs.Save();
            }
        }
        else
        {
            versionNo = setVersionNo;
            prefs.SetInt(Const.StorageKey.VersionNo, versionNo);
            prefs.Save();
        }
        buildNo = setBuildNo;
        noAds = GameContext.NoAdsOverride ?? setNoAds;
        privacyPolicyUrl = setPrivacyPolicyUrl ?? "";
        musicSourceUrl = setMusicSourceUrl ?? "";
        storePageUrl = setStorePageUrl ?? "";
        bannerPictureUrl = setBannerPictureUrl ?? "";
        developerPageUrl = setDeveloperPageUrl ?? "";
        lineUrl = setLineUrl ?? "";
        siblingStoreUrls = Enumerable.Range(0, 5).Select(i => setSiblingStoreUrls is { } a && i < a.Length ? a[i] ?? "" : "").ToArray();
        soundOn = prefs.HasKey(Const.StorageKey.SoundOn) ? prefs.GetInt(Const.StorageKey.SoundOn) : Const.Sound.SOUND_ON;
        musicVolume = prefs.HasKey(Const.StorageKey.MusicVolume) ? prefs.GetFloat(Const.StorageKey.MusicVolume) : 1f;
        effectVolume = prefs.HasKey(Const.StorageKey.EffectVolume) ? prefs.GetFloat(Const.StorageKey.EffectVolume) : 1f;
        saveGameOn = prefs.HasKey(Const.StorageKey.SaveGameOn) ? prefs.GetInt(Const.StorageKey.SaveGameOn) : Const.SaveGame.DATA_NASHI;
        if (prefs.HasKey(Const.StorageKey.EventInfo)) DecodeDigits(prefs.GetString(Const.StorageKey.EventInfo), eventInfo, Const.StorageKey.EventInfo);
        else Array.Fill(eventInfo, Const.EventInfo.OFF);
        if (prefs.HasKey(Const.StorageKey.ItemInfo)) DecodeDigits(prefs.GetString(Const.StorageKey.ItemInfo), itemInfo, Const.StorageKey.ItemInfo);
        else Array.Fill(itemInfo, Const.ItemInfo.NO_ITEM);
        LoadSlots(prefs);
        language = prefs.HasKey(Const.StorageKey.Language) ? prefs.GetInt(Const.StorageKey.Language) : LanguageForDevice(Engine.Platform.DeviceLanguage);
    }

    /// <summary>
    /// Reads the six slots and puts right what the item states prove wrong, as a crash or a hand-edited file can
    /// leave it: a slot that is not a whole number or names no item, a second slot of the same item, an item in
    /// the bar that is not held, a held item in no slot (it can never be found again, so it goes to the first free
    /// slot). Each repair is logged and the repaired slots are saved.
    /// </summary>
    private static void LoadSlots(IPreferenceStore prefs)
    {
        var repairs = new List<string>();
        Array.Fill(itemTBL, EmptySlot);
        for (int k = 0; k < SlotCount; k++)
        {
            var key = SlotKey(k);
            if (!prefs.HasKey(key)) continue;
            // A value of another type reads as the default; no int is stored as int.MinValue by the game.
            int item = prefs.GetInt(key, int.MinValue);
            if (item == EmptySlot) continue;
            if (item == int.MinValue) repairs.Add($"{key} is not a whole number; the slot is emptied");
            else if (item < 0 || item >= ItemCount) repairs.Add($"{key} holds {item}, which is no item; the slot is emptied");
            else if (Array.IndexOf(itemTBL, item) is int first and >= 0) repairs.Add($"{key} holds item {item}, which is in slot {first + 1} already; the slot is emptied");
            else if (!IsHeld(itemInfo[item])) repairs.Add($"{key} holds item {item}, whose state is {itemInfo[item]} (not held); the slot is emptied");
            else { itemTBL[k] = item; continue; }
            prefs.SetInt(key, EmptySlot);
        }
        for (int item = 0; item < ItemCount; item++)
        {
            if (!IsHeld(itemInfo[item]) || Array.IndexOf(itemTBL, item) >= 0) continue;
            int free = Array.IndexOf(itemTBL, EmptySlot);
            if (free < 0)
            {
                GameContext.Log.Error($"item {item} is held but every slot is taken; it stays out of the bar");
                continue;
            }
            itemTBL[free] = item;
            prefs.SetInt(SlotKey(free), item);
            repairs.Add($"item {item} is held but in no slot; it goes to slot {free + 1}");
        }
        if (repairs.Count == 0) return;
        foreach (var repair in repairs) GameContext.Log.Warning("save repaired: " + repair);
        prefs.Save();
    }

    /// <summary>Taken and not yet used or put down: the item has a slot.</summary>
    public static bool IsHeld(int state) =>
        state == Const.ItemInfo.GET_ITEM || state == Const.ItemInfo.SELECT_ITEM || state == Const.ItemInfo.ZOOM_ITEM;

    /// <summary>"Item1" for slot 0 up to "Item6" for slot 5.</summary>
    public static string SlotKey(int slot) => SlotKeys[slot];
    private static readonly string[] SlotKeys =
    {
        Const.StorageKey.Item1, Const.StorageKey.Item2, Const.StorageKey.Item3,
        Const.StorageKey.Item4, Const.StorageKey.Item5, Const.StorageKey.Item6,
    };

    /// <summary>Forgets the game in progress; settings and the debug slot stay. The caller saves right after.</summary>
    public void DeleteDataProc()
    {
        var prefs = Engine.Preferences;
        NoSaveGameDataInit();
        prefs.DeleteKey(Const.StorageKey.SaveGameOn);
        saveGameOn = Const.SaveGame.DATA_NASHI;
        prefs.DeleteKey(Const.StorageKey.EventInfo);
        Array.Fill(eventInfo, Const.EventInfo.OFF);
        prefs.DeleteKey(Const.StorageKey.ItemInfo);
        Array.Fill(itemInfo, Const.ItemInfo.NO_ITEM);
        Array.Fill(itemTBL, EmptySlot);
        foreach (var k in SlotKeys) prefs.DeleteKey(k);
    }

    // ---- messages ----

    public void SetActiveDebugObj(bool active) => m_DebugObj?.SetActive(active);

    public void DispButtonArea() => m_OnDispButtonArea = !m_OnDispButtonArea;
}
