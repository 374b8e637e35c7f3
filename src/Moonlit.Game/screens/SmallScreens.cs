using System.Collections;
using Moonlit.Game.Navigation;
using Moonlit.Platform;
using Moonlit.Platform.Sequences;

namespace Moonlit.Game.Screens;

/// <summary>Standing back from the shelf: every hinged shelf door is shut again.</summary>
public class Screen100 : Behaviour
{
    protected override void Start() => Gimmicks.CloseShelfDoors(Scene);
}

/// <summary>A fox mask that swings aside at the first tap of a visit and hangs straight again when the player leaves.</summary>
public abstract class OmenScreen : Behaviour
{
    private bool m_OnOmen;

    /// <summary>The mask swings aside.</summary>
    protected abstract void Swing(Scene scene);
    /// <summary>The mask hangs straight again.</summary>
    protected abstract void Hang(Scene scene);

    public void OnOmenButton()
    {
        // Once aside, a tap on the mask or the picture it uncovered is only heard: nothing more happens there.
        if (m_OnOmen)
        {
            Sound.Play(Scene, Clip.Tap);
            return;
        }
        m_OnOmen = true;
        Swing(Scene);
    }

    protected override void OnDestroy()
    {
        // Torn down with the whole scene there is nobody left to tell.
        if (SceneObject?.Scene is not { } scene) return;
        Hang(scene);
    }
}

/// <summary>The white mask in shelf cell 1.</summary>
public class Screen111 : OmenScreen
{
    protected override void Swing(Scene scene) => World.SwingWhiteMask(scene);
    protected override void Hang(Scene scene) => World.HangWhiteMask(scene);
}

/// <summary>The yellow mask in shelf cell 8.</summary>
public class Screen135 : OmenScreen
{
    protected override void Swing(Scene scene) => World.SwingBlackMask(scene);
    protected override void Hang(Scene scene) => World.HangBlackMask(scene);
}

/// <summary>The sliding screens to the Japanese room: closed until the player slides them open once.</summary>
public class Screen250 : Behaviour
{
    public SceneObject? CloseShojiObj;
    public SceneObject? OpenShojiObj;

    protected override void Start() => Refresh();

    public void OpenShojiButton()
    {
        if (Progress.IsOn(Const.Event.SHIKAKE7)) return;
        Progress.Record(Const.Event.SHIKAKE7);
        Gimmicks.SlideShoji(Scene);
        Refresh();
    }

    private void Refresh()
    {
        bool open = Progress.IsOn(Const.Event.SHIKAKE7);
        CloseShojiObj?.SetActive(!open);
        OpenShojiObj?.SetActive(open);
    }
}

/// <summary>Facing the room door: the low shelf door is shut behind the player.</summary>
public class Screen300 : Behaviour
{
    protected override void Start() => Gimmicks.CloseLowShelf(Scene);
}

/// <summary>The low shelf from afar: its door stands shut.</summary>
public class Screen350 : Behaviour
{
    protected override void Start()
    {
        Gimmicks.CloseLowShelf(Scene);
        StartSequence(CheckGlassesOnArrival());
    }

    // Glasses stood upright before the letter was read count once the player is back before them; the check
    // waits for the glide, so the shelf's move to its open door is not refused by the move lock.
    private IEnumerator CheckGlassesOnArrival()
    {
        yield return Wait.Until(() => !Progress.MoveLocked);
        Gimmicks.CheckHourglasses(Scene);
    }
}

/// <summary>Inside the low shelf: its door stands open.</summary>
public class Screen365 : Behaviour
{
    protected override void Start() => Gimmicks.OpenLowShelf(Scene);
}

/// <summary>The kitchen door never opens; it only rattles.</summary>
public class Screen411 : Behaviour
{
    public void OnDoorButton() => Sound.Play(Scene, Clip.LockKey);
}

/// <summary>The ceiling hatch: shut, or with the ladder down once it has been opened.</summary>
public class Screen430 : Behaviour
{
    public SceneObject? m_CloseTenjoObj;
    public SceneObject? m_OpenTenjoObj;

    protected override void Start()
    {
        bool open = Progress.IsOn(Const.Event.SHIKAKE14);
        m_CloseTenjoObj?.SetActive(!open);
        m_OpenTenjoObj?.SetActive(open);
    }
}

/// <summary>The water gate from the boat: its buttons until the last key has turned, then the open way out.</summary>
public class Screen590 : Behaviour
{
    public SceneObject? m_Screen591ButtonObj;
    public SceneObject? m_Screen597ButtonObj;

    protected override void Start()
    {
        bool open = Progress.IsOn(Const.Event.SHIKAKE60);
        m_Screen591ButtonObj?.SetActive(!open);
        m_Screen597ButtonObj?.SetActive(open);
    }
}

/// <summary>The hallway's west wall leads on by how far the crank puzzle has come.</summary>
public class Screen450 : Behaviour
{
    public static int Target()
    {
        if (Progress.IsOn(Const.Event.SHIKAKE32)) return 454;
        if (Progress.IsOn(Const.Event.SHIKAKE30)) return 452;
        return 451;
    }

    public void OnScreenButton() => Wall.GoTo(Scene, Target());
}

/// <summary>The offering box leads on by what has been offered and prayed.</summary>
public class Screen620 : Behaviour
{
    public static int Target()
    {
        if (!Progress.IsOn(Const.Event.SHIKAKE47)) return 625;
        if (!Progress.IsOn(Const.Event.SHIKAKE49)) return 626;
        return 628;
    }

    public void OnScreenButton() => Wall.GoTo(Scene, Target());
}

/// <summary>One hourglass close up, with the button that turns it over.</summary>
public class SunadokeiScreen : ScreenController
{
    public int m_SunadokeiIndex;
    public SceneObject? m_ButtonObj;

    protected override void Start()
    {
        m_ButtonObj?.SetActive(false);
        base.Start();
    }

    public override void MoveEndProc()
    {
        Ui.ShowLockImage(Scene, true);
        m_ButtonObj?.SetActive(true);
        Gimmicks.CheckHourglasses(Scene);
    }

    public void OnTurnButton()
    {
        if (Progress.IsOn(Const.Event.SHIKAKE2)) return;
        Gimmicks.TurnHourglass(Scene, m_SunadokeiIndex);
    }
}
