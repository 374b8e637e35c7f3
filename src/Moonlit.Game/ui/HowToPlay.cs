using System.Numerics;
using Moonlit.Platform;
using Moonlit.Platform.Tweening;

namespace Moonlit.Game.UI;

/// <summary>The title's how-to-play button.</summary>
public sealed class HowToPlayButton : BoardOpeningButton
{
    public void OnHowToPlayButton() => Press(() => Ui.ShowHowToPlayBoard(Scene));
}

/// <summary>Five pages of the rules in a ring, paged by two arrows; it forgets the page when closed.</summary>
public sealed class HowToPlayBoard : Behaviour
{
    public SceneObject? m_Page1Obj;
    public SceneObject? m_Page2Obj;
    public SceneObject? m_Page3Obj;
    public SceneObject? m_Page4Obj;
    public SceneObject? m_Page5Obj;
    public SceneObject? m_LeftButtonObj;
    public SceneObject? m_RightButtonObj;
    public SceneObject? m_LeftButtonImageObj;
    public SceneObject? m_RightButtonImageObj;
    public SceneObject? m_CloseImageObj;
    public SceneObject?[] m_PageObjTable = new SceneObject?[5];
    public int m_PageNo;
    private bool m_OnButton;

    public const float PagePunchSeconds = 0.1f;

    protected override void Start()
    {
        if (ScreenShape.Aspect34)
        {
            if (m_LeftButtonObj != null) m_LeftButtonObj.LocalPosition = new Vector3(-310, -340, 0);
            if (m_RightButtonObj != null) m_RightButtonObj.LocalPosition = new Vector3(310, -340, 0);
        }
        m_PageObjTable = new[] { m_Page1Obj, m_Page2Obj, m_Page3Obj, m_Page4Obj, m_Page5Obj };
        m_PageNo = 0;
    }

    public void OnLeftButton() => Turn(-1, m_LeftButtonImageObj);
    public void OnRightButton() => Turn(+1, m_RightButtonImageObj);

    private void Turn(int step, SceneObject? image)
    {
        if (m_OnButton) return;
        m_OnButton = true;
        Sound.Play(Scene, Clip.SystemButtonTap);
        ButtonPress.Punch(this, image, ButtonPress.BoardPunch, () =>
        {
            int count = m_PageObjTable.Length;
            m_PageObjTable[m_PageNo]?.SetActive(false);
            m_PageNo = ((m_PageNo + step) % count + count) % count;
            m_PageObjTable[m_PageNo]?.SetActive(true);
            m_OnButton = false;
        }, PagePunchSeconds);
    }

    public void OnCloseButton()
    {
        if (m_OnButton) return;
        m_OnButton = true;
        Sound.Play(Scene, Clip.SystemButtonTap);
        ButtonPress.Punch(this, m_CloseImageObj, ButtonPress.BoardPunch, () => SceneObject.Destroy());
    }
}

/// <summary>Base of every page: the page mark's place on 4:3 screens and the Arabic picture of its texts.</summary>
public class HowToPlayPage : Behaviour
{
    public SceneObject? m_PageMarkObj;
    public SceneObject? m_LocalizeObj;
    public SceneObject? m_LocalizeARObj;

    protected override void OnEnable()
    {
        if (ScreenShape.Aspect34 && m_PageMarkObj != null) m_PageMarkObj.LocalPosition = new Vector3(-340, 390, 0);
        ArabicChoice.Apply(m_LocalizeObj, m_LocalizeARObj);
    }
}

/// <summary>Page 1: a tap marker blinking every 0.7 s.</summary>
public sealed class HowToPlayPage1 : HowToPlayPage
{
    public Image? m_TapImage;
    public string m_TapSprite = "tap_on";
    public string m_TapOffSprite = "tap_off";
    public float m_Timer;
    public bool m_OnTap;

    public const float BlinkSeconds = TapBlink.BlinkSeconds;

    protected override void OnEnable()
    {
        base.OnEnable();
        TapBlink.Start(m_TapImage, m_TapOffSprite, ref m_Timer, ref m_OnTap);
    }

    protected override void Update(float deltaTime) =>
        TapBlink.Step(deltaTime, m_TapImage, m_TapSprite, m_TapOffSprite, ref m_Timer, ref m_OnTap);
}

/// <summary>
/// A page whose pointing hand plays a short demonstration in a loop while the page is shown: each step moves the
/// hand (a move to where it already is is a pause) and then does its action; the last one starts over.
/// </summary>
public abstract class HowToPlayDemoPage : HowToPlayPage
{
    public SceneObject? m_TapImageObj;
    protected Tween? sequence;

    protected readonly record struct Step(Vector2 To, float Seconds, float Delay, Action Done);

    /// <summary>The demonstration's start state: the hand's place and which pictures show.</summary>
    protected abstract void ResetState();

    protected abstract IEnumerable<Step> Steps();

    protected override void OnEnable()
    {
        base.OnEnable();
        Restart();
    }

    // A page put away stops its demonstration; shown again, it starts from the beginning.
    protected override void OnDisable() => sequence?.Kill();

    private void Restart()
    {
        sequence?.Kill();
        ResetState();
        if (m_TapImageObj == null) return;
        var seq = Engine.Tweens.Sequence(SceneObject);
        foreach (var step in Steps())
        {
            if (step.Delay > 0) seq.AppendInterval(step.Delay);
            seq.Append(Engine.Tweens.LocalMove(m_TapImageObj, new Vector3(step.To, 0), step.Seconds));
            seq.AppendCallback(step.Done);
        }
        sequence = seq;
    }

    /// <summary>The action of the last step: back to the start, and round again.</summary>
    protected void StartOver() => Restart();

    protected void Hand(float x, float y)
    {
        if (m_TapImageObj != null) m_TapImageObj.LocalPosition = new Vector3(x, y, 0);
    }
}

/// <summary>Page 2: tap a door and it opens.</summary>
public sealed class HowToPlayPage2 : HowToPlayDemoPage
{
    public SceneObject? m_SelectImageObj;
    public SceneObject? m_DoorObj;
    public SceneObject? m_OpenDoorObj;

    protected override void ResetState()
    {
        Hand(0, -70);
        m_SelectImageObj?.SetActive(false);
        m_DoorObj?.SetActive(true);
        m_OpenDoorObj?.SetActive(false);
    }

    protected override IEnumerable<Step> Steps() => new Step[]
    {
        new(new(-16, -275), 1.5f, 1f, () => m_SelectImageObj?.SetActive(true)),
        new(new(0, -70), 1.5f, 0f, () => { m_DoorObj?.SetActive(false); m_OpenDoorObj?.SetActive(true); }),
        new(new(0, -70), 2f, 0f, StartOver),
    };
}

/// <summary>Page 3: tap an item in the bar, then tap it again to look at it closely.</summary>
public sealed class HowToPlayPage3 : HowToPlayDemoPage
{
    public SceneObject? m_SelectImageObj;
    public SceneObject? m_ScaleUpObj;

    protected override void ResetState()
    {
        Hand(0, -70);
        m_SelectImageObj?.SetActive(false);
        m_ScaleUpObj?.SetActive(false);
    }

    protected override IEnumerable<Step> Steps() => new Step[]
    {
        new(new(-16, -275), 1.5f, 1f, () => m_SelectImageObj?.SetActive(true)),
        new(new(-16, -275), 1.5f, 0f, () => m_ScaleUpObj?.SetActive(true)),
        new(new(-16, -275), 2f, 0f, StartOver),
    };
}

/// <summary>Page 4: look at one item closely, select another, tap the one shown: they join.</summary>
public sealed class HowToPlayPage4 : HowToPlayDemoPage
{
    public SceneObject? m_SelectImage1Obj;
    public SceneObject? m_SelectImage2Obj;
    public SceneObject? m_ScaleUpObj;
    public SceneObject? m_ScaleUpItemImageObj;
    public SceneObject? m_ScaleUpJoinItemImageObj;

    protected override void ResetState()
    {
        Hand(0, -90);
        m_SelectImage1Obj?.SetActive(false);
        m_SelectImage2Obj?.SetActive(false);
        m_ScaleUpObj?.SetActive(false);
        m_ScaleUpItemImageObj?.SetActive(true);
        m_ScaleUpJoinItemImageObj?.SetActive(false);
    }

    protected override IEnumerable<Step> Steps() => new Step[]
    {
        new(new(-90, -275), 1.5f, 1f, () => m_SelectImage1Obj?.SetActive(true)),
        new(new(-90, -275), 1f, 0f, () => m_ScaleUpObj?.SetActive(true)),
        new(new(-26, -275), 1.5f, 0.5f, () => m_SelectImage2Obj?.SetActive(true)),
        new(new(0, -90), 1.5f, 1f, () => { m_ScaleUpItemImageObj?.SetActive(false); m_ScaleUpJoinItemImageObj?.SetActive(true); }),
        new(new(0, -90), 2f, 0f, StartOver),
    };
}

/// <summary>Page 5: the hint button; texts only.</summary>
public sealed class HowToPlayPage5 : HowToPlayPage
{
}
