/*
 * Lights and paints the three lanterns from saved progress, with optional shape symbols for
 * colour-blind players. On a restore SetInitProc samples the symbol setting, resets the openings,
 * spawns the flames of lit candles and then picks the player's colours or the solved ones by
 * SHIKAKE44. Colour changes end in Paint, which sets both materials of a lantern and lets
 * ColorBlindAid show the matching symbol. One index, 0 to 2, stands for the same lantern in all
 * the arrays, which Awake fills first.
 */
using System.Collections;
using System.Numerics;
using Moonlit.Platform;
using Moonlit.Platform.Sequences;

namespace Moonlit.Game.Room;

/// <summary>
/// Small shape symbols beside colour lamps for players who cannot tell the colours apart; a player setting,
/// off by default, taken up at the next restore of the world.
/// </summary>
public static class ColorBlindAid
{
    public const string PreferenceKey = "ColorBlindSymbols";

    /// <summary>
    /// Reads false before the game has booted; after that only a stored 1 counts as on. A new value
    /// is saved at once, but the lanterns keep their symbols as they are until SetInitProc samples
    /// it again.
    /// </summary>
    public static bool Enabled
    {
        get => GameContext.IsBooted && GameContext.Preferences.GetInt(PreferenceKey, 0) == 1;
        set
        {
            GameContext.Preferences.SetInt(PreferenceKey, value ? 1 : 0);
            GameContext.Preferences.Save();
        }
    }

    /// <summary>Names of the symbol children: red triangle, yellow square, blue circle, green diamond.</summary>
    public const string Red = "cb_symbol_red", Yellow = "cb_symbol_yellow", Blue = "cb_symbol_blue", Green = "cb_symbol_green";
    private static readonly string[] All = { Red, Yellow, Blue, Green };

    /// <summary>Shows the one symbol named (or none) among an object's symbol children.</summary>
    public static void Show(SceneObject? holder, string? symbol)
    {
        if (holder == null) return;
        // A null symbol equals none of the names, so it hides all four; a holder lacking one of
        // the children just skips it.
        foreach (var name in All)
            holder.FindDescendant(name)?.SetActive(name == symbol);
    }
}

/// <summary>The three stone lanterns: candle flames, the closing of their openings and every colour they show.</summary>
public class GrpToroTobira : Behaviour
{
    public const string CandleFlameTemplate = "Toro_Candle_Flame";
    private const string MaterialKey = "soto_toro_siro";

    public static readonly int[] CandleEvents = { Const.Event.SHIKAKE40, Const.Event.SHIKAKE41, Const.Event.SHIKAKE42 };
    public static readonly Vector3[] CandlePositions =
    {
        new(-11.6199f, 1.1956f, 4.8617f), new(-17.5655f, 1.1672f, -3.429f), new(-20.3949f, 1.1962f, 1.99f),
    };

    public static readonly Color ColorMushoku = Color.FromBytes(255, 255, 255, 255);
    public static readonly Color ColorRed = Color.FromBytes(255, 0, 0, 255);
    public static readonly Color ColorYellow = Color.FromBytes(255, 255, 0, 255);
    public static readonly Color ColorBlue = Color.FromBytes(0, 0, 150, 255);
    public static readonly Color EmissionLit = new(1f, 1f, 1f, 1f);
    public static readonly Color EmissionDark = new(0f, 0f, 0f, 1f);
    public static readonly Color EmissionRed = new(0.61f, 0.43f, 0.43f, 1f);
    public static readonly Color EmissionYellow = new(0.61f, 0.61f, 0.43f, 1f);
    public static readonly Color EmissionBlue = new(0.39f, 0.58f, 0.61f, 1f);

    public SceneObject?[] m_ToroWakuObj = new SceneObject?[3];
    public SceneObject?[] m_ToroAkutokoroObj = new SceneObject?[3];
    public Material?[] m_ToroWakuMaterial = new Material?[3];
    public Material?[] m_ToroMaterial = new Material?[3];

    /// <summary>
    /// The flame last spawned for each lantern. It may since have been destroyed or returned to the
    /// pool, so DispToroCandle checks it before relying on it.
    /// </summary>
    private readonly SceneObject?[] _flames = new SceneObject?[3];
    private bool _symbolsOn;

    protected override void Awake()
    {
        for (int i = 0; i < 3; i++)
        {
            // Object names count from 1 and indexes from 0: index 0 finds soto_toro_waku1.
            m_ToroWakuObj[i] = SceneObject.FindDescendant("soto_toro_waku" + (i + 1));
            m_ToroAkutokoroObj[i] = SceneObject.FindDescendant("soto_toro_akutokoro" + (i + 1));
            m_ToroWakuMaterial[i] = FindMaterial(m_ToroWakuObj[i]);
            m_ToroMaterial[i] = FindMaterial(m_ToroAkutokoroObj[i]);
        }
    }

    // The object's own renderer first, then its parts, depth first. Parts built with a material of the same
    // name share the found one, so the whole paper body changes colour together.
    private static Material? FindMaterial(SceneObject? obj)
    {
        if (obj == null) return null;
        Material? found = null;
        foreach (var o in obj.SelfAndDescendants())
        {
            var r = o.GetBehaviour<MeshRenderer>();
            if (r == null) continue;
            // The first match becomes the shared material. Later renderers join only on exactly
            // the same name, so a part that merely contains the key keeps its own.
            if (found == null && r.Material.Name.Contains(MaterialKey)) found = r.Material;
            else if (found != null && r.Material.Name == found.Name) r.Material = found;
        }
        return found;
    }

    public void SetInitProc()
    {
        // Must come before the painting below, because Paint reads this field.
        _symbolsOn = ColorBlindAid.Enabled;
        foreach (var o in m_ToroAkutokoroObj) Send(o, "SetInitProc");
        DispToroCandle(0);
        DispToroCandle(1);
        DispToroCandle(2);
        if (Progress.IsOff(Const.Event.SHIKAKE44)) SetLockToroColor();
        else SetUnlockToroColor();
    }

    public void DispToroCandle1() => DispToroCandle(0);
    public void DispToroCandle2() => DispToroCandle(1);
    public void DispToroCandle3() => DispToroCandle(2);

    private void DispToroCandle(int i)
    {
        if (!Progress.IsOn(CandleEvents[i])) return;
        var pool = Scene.Find("Effect")?.GetBehaviour<EffectPool>();
        if (pool == null) { Log.Error("GrpToroTobira: no effect pool"); return; }
        // One flame per lantern, however often the candle is announced.
        if (_flames[i] is { } out_ && !out_.IsDestroyed && pool.IsSpawned(out_)) return;
        try
        {
            _flames[i] = pool.Spawn(CandleFlameTemplate, CandlePositions[i], Quaternion.Identity);
        }
        catch (ContentException e)
        {
            // A failed spawn costs only this flame: the restore goes on, and the next announcement
            // tries again.
            Log.Error("GrpToroTobira: " + e.Message);
        }
    }

    public void CloseToroAkutokoro1() => CloseToroAkutokoro(0);
    public void CloseToroAkutokoro2() => CloseToroAkutokoro(1);
    public void CloseToroAkutokoro3() => CloseToroAkutokoro(2);

    private void CloseToroAkutokoro(int i)
    {
        // The opening is shut by the part's OpenTobira message, so the part counts as open once
        // the lantern is closed.
        Send(m_ToroAkutokoroObj[i], "OpenTobira");
        StartSequence(LightAfterClosing(i));
    }

    /// <summary>
    /// The candle's event is read after the wait, not when the closing starts, so the glow follows
    /// its state at that moment.
    /// </summary>
    private IEnumerator LightAfterClosing(int i)
    {
        yield return Wait.Seconds(1f);
        SetColorMushokuEvent(i, CandleEvents[i]);
    }

    public void ChangeToroColor(int i)
    {
        if (!ValidIndex(i)) return;
        // Codes 1, 2 and 3 are red, yellow and blue; any other value shows white, glowing only if
        // that lantern's candle is lit. A pass of 3, 2, 1 therefore looks just like
        // SetUnlockToroColor.
        switch (Progress.Shikake44Pass[i])
        {
            case 1: SetToroColorRed(i); break;
            case 2: SetToroColorYellow(i); break;
            case 3: SetToroColorBlue(i); break;
            default: SetColorMushokuEvent(i, CandleEvents[i]); break;
        }
    }

    public void SetLockToroColor()
    {
        for (int i = 0; i < Progress.Shikake44Pass.Length; i++) ChangeToroColor(i);
    }

    /// <summary>
    /// The solved colours are fixed here and do not depend on what Shikake44Pass holds.
    /// </summary>
    public void SetUnlockToroColor()
    {
        SetToroColorBlue(0);
        SetToroColorYellow(1);
        SetToroColorRed(2);
    }

    public void SetToroColorRed(int i) => Paint(i, ColorRed, EmissionRed, ColorBlindAid.Red);
    public void SetToroColorYellow(int i) => Paint(i, ColorYellow, EmissionYellow, ColorBlindAid.Yellow);
    public void SetToroColorBlue(int i) => Paint(i, ColorBlue, EmissionBlue, ColorBlindAid.Blue);
    /// <summary>
    /// Glows even if the candle is unlit. Nothing is stored, so ChangeToroColor can bring the
    /// player's colour back afterwards.
    /// </summary>
    public void SetToroColorShiroForHint(int i) => Paint(i, ColorMushoku, EmissionLit, null);

    public void SetToroColorAllShiroForHint()
    {
        for (int i = 0; i < 3; i++) SetToroColorShiroForHint(i);
    }

    public void SetColorMushoku(int i)
    {
        // Checked here as well as in Paint, since CandleEvents is indexed before Paint is reached.
        if (ValidIndex(i)) SetColorMushokuEvent(i, CandleEvents[i]);
    }

    public void SetColorMushokuEvent(int i, int eventNo)
    {
        // The base colour is white either way; only the emission tells a lit lantern from a dark
        // one.
        bool lit = Progress.IsOn(eventNo);
        Paint(i, ColorMushoku, lit ? EmissionLit : EmissionDark, null);
    }

    private bool ValidIndex(int i)
    {
        if (i is >= 0 and < 3) return true;
        Log.Error("GrpToroTobira: no lantern " + i);
        return false;
    }

    private void Paint(int i, Color color, Color emission, string? symbol)
    {
        if (!ValidIndex(i)) return;
        foreach (var m in new[] { m_ToroWakuMaterial[i], m_ToroMaterial[i] })
        {
            if (m == null) continue;
            m.SetColor(Material.ColorProperty, color);
            m.SetColor(Material.EmissionProperty, emission);
        }
        // The symbols hang under the frame object. Passing null also clears the symbol left by the
        // previous colour.
        ColorBlindAid.Show(m_ToroWakuObj[i], _symbolsOn ? symbol : null);
    }
}
