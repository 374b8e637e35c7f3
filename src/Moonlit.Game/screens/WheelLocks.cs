using System.Collections;
using Moonlit.Game.Navigation;
using Moonlit.Platform;
using Moonlit.Platform.Sequences;

namespace Moonlit.Game.Screens;

/// <summary>
/// A combination lock whose wheel positions live in a puzzle input array of the application controller, so they
/// stay where the player left them until play restarts. OK compares the shown characters with the code.
/// </summary>
public abstract class WheelLockScreen : ScreenController
{
    public List<Text> m_Text = new();

    /// <summary>The input array the wheels step.</summary>
    protected abstract int[] Pass { get; }
    protected abstract string[] Code { get; }
    /// <summary>The lock's own event: once it is on, every tap is ignored.</summary>
    protected abstract int SaveEventNo { get; }
    protected abstract bool NeedsMet { get; }
    /// <summary>The lock face and its buttons, hidden while the camera comes in.</summary>
    protected abstract IEnumerable<SceneObject?> InputObjs { get; }

    protected abstract string CharOf(int value);
    protected abstract void SolveProc();

    protected override void Start()
    {
        foreach (var o in InputObjs) o?.SetActive(false);
        for (int i = 0; i < m_Text.Count && i < Pass.Length; i++) m_Text[i].Value = CharOf(Pass[i]);
        base.Start();
    }

    public override void MoveEndProc()
    {
        base.MoveEndProc();
        Ui.ShowLockImage(Scene, true);
        foreach (var o in InputObjs) o?.SetActive(true);
    }

    protected bool Solved => Progress.IsOn(SaveEventNo);

    protected void SetWheel(int i, int value)
    {
        Pass[i] = value;
        if (i < m_Text.Count) m_Text[i].Value = CharOf(value);
    }

    public void OnOKButton()
    {
        if (Solved) return;
        if (!NeedsMet || !ShowsCode())
        {
            WrongEntry.Show(this);
            return;
        }
        SolveProc();
    }

    /// <summary>The check reads the texts, as the player sees them.</summary>
    private bool ShowsCode()
    {
        if (m_Text.Count < Code.Length) return false;
        for (int i = 0; i < Code.Length; i++)
            if (m_Text[i].Value != Code[i]) return false;
        return true;
    }

    protected void MoveScreen(int screenNo) => StartSequence(Wall.GoToAfter(this, screenNo, 1f));
}

/// <summary>Digit wheels: each tap turns one wheel up, 9 wrapping to 0.</summary>
public abstract class DigitLockScreen : WheelLockScreen
{
    public SceneObject? m_ShikakeSujiObj;

    protected virtual bool TapSound => true;

    protected override string CharOf(int value) => value.ToString();

    public int CountUpButtonNo(int n) => n + 1 > 9 ? 0 : n + 1;

    public void OnButton1() => ButtonProc(0);
    public void OnButton2() => ButtonProc(1);
    public void OnButton3() => ButtonProc(2);
    public void OnButton4() => ButtonProc(3);

    public void ButtonProc(int i)
    {
        if (Solved || i >= Pass.Length) return;
        if (TapSound) Sound.Play(Scene, Clip.ButtonTap);
        SetWheel(i, CountUpButtonNo(Pass[i]));
    }
}

/// <summary>Letter wheels with up and down buttons, A to Z both ways round.</summary>
public abstract class LetterLockScreen : WheelLockScreen
{
    public SceneObject? m_ShikakeMojiObj;

    public readonly string[] m_CharTBL = Enumerable.Range(0, 26).Select(i => ((char)('A' + i)).ToString()).ToArray();

    protected override string CharOf(int value) => m_CharTBL[value];

    public void OnUpButton1() => DropUpText(0);
    public void OnUpButton2() => DropUpText(1);
    public void OnUpButton3() => DropUpText(2);
    public void OnUpButton4() => DropUpText(3);
    public void OnDownButton1() => DropDownText(0);
    public void OnDownButton2() => DropDownText(1);
    public void OnDownButton3() => DropDownText(2);
    public void OnDownButton4() => DropDownText(3);

    public void DropUpText(int i)
    {
        if (Solved || i >= Pass.Length) return;
        PlayShikakeButtonSound();
        SetWheel(i, Pass[i] + 1 > 25 ? 0 : Pass[i] + 1);
    }

    public void DropDownText(int i)
    {
        if (Solved || i >= Pass.Length) return;
        PlayShikakeButtonSound();
        SetWheel(i, Pass[i] - 1 < 0 ? 25 : Pass[i] - 1);
    }

    public void PlayShikakeButtonSound() => Sound.Play(Scene, Clip.ButtonTap);
}

/// <summary>Box 4 in the shelf: three digit wheels.</summary>
public class Screen125 : DigitLockScreen
{
    public SceneObject? m_GrpButtonObj;

    protected override int[] Pass => Progress.Shikake4Pass;
    protected override string[] Code => new[] { "4", "3", "2" };
    protected override int SaveEventNo => Const.Event.SHIKAKE4;
    protected override bool NeedsMet => !Progress.IsOff(Const.Event.SHIKAKE3);
    protected override IEnumerable<SceneObject?> InputObjs => new[] { m_ShikakeSujiObj, m_GrpButtonObj };
    protected override bool TapSound => false;

    protected override void SolveProc()
    {
        Ui.UnlockLock(Scene);
        m_GrpButtonObj?.SetActive(false);
        Wall.HideMoveButtons(Scene);
        Progress.Record(Const.Event.SHIKAKE4);
        MoveScreen(126);
    }
}

/// <summary>The barn padlock: four digit wheels; the scratched card that told the code is used up.</summary>
public class Screen415 : DigitLockScreen
{
    public SceneObject? m_ButtonObj;

    protected override int[] Pass => Progress.Shikake24Pass;
    protected override string[] Code => new[] { "8", "9", "2", "4" };
    protected override int SaveEventNo => Const.Event.SHIKAKE24;
    protected override bool NeedsMet => !Progress.IsOff(Const.Event.SHIKAKE22) && !Progress.IsOff(Const.Event.SHIKAKE23);
    protected override IEnumerable<SceneObject?> InputObjs => new[] { m_ShikakeSujiObj, m_ButtonObj };

    protected override void SolveProc()
    {
        Ui.UnlockLock(Scene);
        m_ButtonObj?.SetActive(false);
        Wall.HideMoveButtons(Scene);
        Inventory.Delete(Scene, Const.Item.SCRATCH_CARD_SCRATCHED);
        Ui.ShowItemBar(Scene, false);
        Progress.Record(Const.Event.SHIKAKE24);
        MoveScreen(416);
    }
}

/// <summary>The fan box: four letter wheels; the ultraviolet light that showed the word is used up.</summary>
public class Screen215 : LetterLockScreen
{
    protected override int[] Pass => Progress.Shikake21Pass;
    protected override string[] Code => new[] { "M", "I", "N", "O" };
    protected override int SaveEventNo => Const.Event.SHIKAKE21;
    protected override bool NeedsMet => !Progress.IsOff(Const.Event.SHIKAKE20);
    protected override IEnumerable<SceneObject?> InputObjs => new[] { m_ShikakeMojiObj };

    protected override void SolveProc()
    {
        Ui.UnlockLock(Scene);
        Progress.Record(Const.Event.SHIKAKE21);
        Inventory.Delete(Scene, Const.Item.SIGAISEN_LIGHT);
        Wall.HideMoveButtons(Scene);
        Ui.ShowItemBar(Scene, false);
        MoveScreen(216);
    }
}

/// <summary>The barn chest: four letter wheels under the four signs.</summary>
public class Screen425 : LetterLockScreen
{
    public SceneObject? m_ShikakeButtonObj;

    protected override int[] Pass => Progress.Shikake46Pass;
    protected override string[] Code => new[] { "B", "M", "Z", "A" };
    protected override int SaveEventNo => Const.Event.SHIKAKE46;
    protected override bool NeedsMet => !Progress.IsOff(Const.Event.SHIKAKE45);
    protected override IEnumerable<SceneObject?> InputObjs => new[] { m_ShikakeMojiObj, m_ShikakeButtonObj };

    protected override void SolveProc()
    {
        m_ShikakeButtonObj?.SetActive(false);
        Ui.UnlockLock(Scene);
        Progress.Record(Const.Event.SHIKAKE46);
        Wall.HideMoveButtons(Scene);
        Ui.ShowItemBar(Scene, false);
        MoveScreen(426);
    }
}

/// <summary>A reveal: sends its world message once the camera is there, then waits and moves on if it has to.</summary>
public abstract class LockRevealScreen : ScreenController
{
    public override void MoveEndProc()
    {
        base.MoveEndProc();
        Reveal();
        if (NextScreenNo != 0) StartSequence(CoMoveOn());
    }

    protected abstract void Reveal();
    protected virtual int NextScreenNo => 0;
    protected virtual float RevealTime => 1f;

    private IEnumerator CoMoveOn()
    {
        yield return Wait.Seconds(RevealTime);
        Ui.ShowItemBar(Scene, true);
        Wall.GoTo(Scene, NextScreenNo);
    }
}

/// <summary>Box 4 opened; the player looks in and leaves with the move buttons.</summary>
public class Screen126 : LockRevealScreen
{
    protected override void Reveal() => Gimmicks.OpenShelfBox4Lid(Scene);
}

/// <summary>The barn door swings inward.</summary>
public class Screen416 : LockRevealScreen
{
    protected override void Reveal() => Gimmicks.OpenTheBarnDoor(Scene);
    protected override int NextScreenNo => 417;
    protected override float RevealTime => 1.5f;
}

/// <summary>The fan box lid slides open.</summary>
public class Screen216 : LockRevealScreen
{
    protected override void Reveal() => World.OpenFanBoxLid(Scene);
    protected override int NextScreenNo => 217;
}

/// <summary>The barn chest lid opens.</summary>
public class Screen426 : LockRevealScreen
{
    protected override void Reveal() => World.OpenBarnChestLid(Scene);
    protected override int NextScreenNo => 427;
}
