using Moonlit.Game.Navigation;
using Moonlit.Platform;

namespace Moonlit.Game.Screens;

/// <summary>Standing back from the shelf: every hinged shelf door is shut again.</summary>
public class Screen100 : Behaviour
{
    public static readonly string[] CloseMessages =
        { "CloseHiraki1", "CloseHiraki3", "CloseHiraki5", "CloseHiraki6", "CloseHiraki7", "CloseHiraki8" };

    protected override void Start()
    {
        foreach (var m in CloseMessages) SendToTag("GrpTana9masu", m);
    }
}

/// <summary>A fox mask that swings aside at the first tap of a visit and hangs straight again when the player leaves.</summary>
public abstract class OmenScreen : Behaviour
{
    private bool m_OnOmen;

    protected abstract string AnimMessage { get; }
    protected abstract string SetMessage { get; }

    public void OnOmenButton()
    {
        if (m_OnOmen) return;
        m_OnOmen = true;
        SendToTag("RoomController", AnimMessage);
    }

    protected override void OnDestroy()
    {
        // Torn down with the whole scene there is nobody left to tell.
        if (SceneObject?.Scene is not { } scene) return;
        scene.Engine.Messages.SendToTag(scene, "RoomController", SetMessage);
    }
}

/// <summary>The white mask in shelf cell 1.</summary>
public class Screen111 : OmenScreen
{
    protected override string AnimMessage => "AnimOmenSiro";
    protected override string SetMessage => "SetOmenSiro";
}

/// <summary>The yellow mask in shelf cell 8.</summary>
public class Screen135 : OmenScreen
{
    protected override string AnimMessage => "AnimOmenKiro";
    protected override string SetMessage => "SetOmenKiro";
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
        SendToTag("GrpWasituShoji", "OpenShoji");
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
    protected override void Start() => SendToTag("HeyaLowTanaTobira", "CloseTobira");
}

/// <summary>The low shelf from afar: its door stands shut.</summary>
public class Screen350 : Behaviour
{
    protected override void Start() => SendToTag("HeyaLowTanaTobira", "CloseTobira");
}

/// <summary>Inside the low shelf: its door stands open.</summary>
public class Screen365 : Behaviour
{
    protected override void Start() => SendToTag("HeyaLowTanaTobira", "OpenTobira");
}

/// <summary>The kitchen door never opens; it only rattles.</summary>
public class Screen411 : Behaviour
{
    public void OnDoorButton() => SendToTag("AudioMixerController", "PlayLockKeySound");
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

    public void OnScreenButton() => SendToTag("PanelWall", "OnScreenButton", Target());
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

    public void OnScreenButton() => SendToTag("PanelWall", "OnScreenButton", Target());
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
        SendToTag("UIController", "DispLockImage", true);
        m_ButtonObj?.SetActive(true);
    }

    public void OnTurnButton()
    {
        if (Progress.IsOn(Const.Event.SHIKAKE2)) return;
        SendToTag("GrpSunadokei", "TurnGRPSunadokei", m_SunadokeiIndex);
    }
}
