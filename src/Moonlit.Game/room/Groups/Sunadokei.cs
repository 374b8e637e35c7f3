/*
 * Turns one hourglass over and keeps its upright flag in Progress.Shikake2Pass. TurnSunadokei
 * lifts, rotates and lowers it by tween; EndTurn then flips the flag and starts SandRun, which
 * steps through the sand stages and finally has the hourglasses checked. m_OnTurn stays set from
 * the lift to the last stage, so requests in between are ignored. SetSunadokei cuts a turn short
 * and shows a pose directly.
 */
using System.Collections;
using System.Numerics;
using Moonlit.Platform;
using Moonlit.Platform.Sequences;
using Moonlit.Platform.Tweening;

namespace Moonlit.Game.Room;

/// <summary>One hourglass: turns over on request and lets its sand run down in five stages.</summary>
public class Sunadokei : Behaviour
{
    private const int PileUpright = 5;
    private const int PileUpsideDown = 6;

    public int m_SunadokeiIndex;
    public SceneObject? m_SunadokeiObjUe;
    public SceneObject? m_SunadokeiObjShita;
    /// <summary>Running sand stages 0..4, then the fallen pile upright (5) and upside down (6).</summary>
    public SceneObject?[] m_SunaObj = new SceneObject?[7];
    /// <summary>
    /// The resting place, taken before any turn lifts the glass; each turn comes back down to it,
    /// so heights cannot drift.
    /// </summary>
    private Vector3 m_SunadokeiPosBK;
    private bool m_OnTurn;
    private Sequence? _sandRun;

    public bool IsTurning => m_OnTurn;

    protected override void Awake() => m_SunadokeiPosBK = SceneObject.LocalPosition;

    public void SetInitProc() => SetSunadokei(Progress.Shikake2Pass[m_SunadokeiIndex]);

    /// <summary>
    /// Changes only what is shown; Shikake2Pass is left as it is.
    /// </summary>
    public void SetSunadokei(bool value)
    {
        // A pose set from outside (restore, answer board) ends any turn under way.
        Engine.Tweens.Kill(SceneObject);
        StopSequence(_sandRun);
        _sandRun = null;
        m_OnTurn = false;
        SceneObject.LocalPosition = m_SunadokeiPosBK;
        SceneObject.LocalEulerAngles = value ? Vector3.Zero : new Vector3(180f, 0f, 0f);
        SetSunadokeiObj(value);
        SetOtitaSuna(value);
    }

    private void SetSunadokeiObj(bool value)
    {
        var euler = value ? Vector3.Zero : new Vector3(180f, 0f, 0f);
        if (m_SunadokeiObjUe != null) m_SunadokeiObjUe.LocalEulerAngles = euler;
        if (m_SunadokeiObjShita != null) m_SunadokeiObjShita.LocalEulerAngles = euler;
    }

    private void SetOtitaSuna(bool value)
    {
        foreach (var o in m_SunaObj) o?.SetActive(false);
        m_SunaObj[value ? PileUpright : PileUpsideDown]?.SetActive(true);
    }

    private void ShowSuna(int index, bool active) => m_SunaObj[index]?.SetActive(active);

    public void TurnSunadokei()
    {
        if (m_OnTurn) return;
        m_OnTurn = true;
        Wall.HideMoveButtons(Scene);
        var o = SceneObject;
        var e = o.LocalEulerAngles;
        var seq = Engine.Tweens.Sequence(o);
        seq.Append(Engine.Tweens.LocalMoveY(o, m_SunadokeiPosBK.Y + 0.05f, 0.1f));
        // Written as angles so the half turn goes on round the x axis instead of the short way.
        seq.Append(Engine.Tweens.LocalRotate(o, new Vector3(e.X + 180f, e.Y, e.Z), 0.3f, RotateMode.Plain));
        seq.Append(Engine.Tweens.LocalMoveY(o, m_SunadokeiPosBK.Y, 0.1f));
        seq.OnComplete(EndTurn);
    }

    private void EndTurn()
    {
        var pass = Progress.Shikake2Pass;
        // Flipped only after the tween has finished, so a turn killed midway leaves the saved side
        // unchanged.
        pass[m_SunadokeiIndex] = !pass[m_SunadokeiIndex];
        SetSunadokeiObj(pass[m_SunadokeiIndex]);
        Sound.Play(Scene, Clip.Sunadokei);
        _sandRun = StartSequence(SandRun(pass[m_SunadokeiIndex]));
    }

    /// <summary>
    /// Takes 0.1 + 5 x 0.3 = 1.6 seconds, after the 0.5 seconds of the turn itself.
    /// </summary>
    private IEnumerator SandRun(bool value)
    {
        yield return Wait.Seconds(0.1f);
        // Both piles are hidden, as either may be showing from the side before the turn.
        ShowSuna(PileUpright, false);
        ShowSuna(PileUpsideDown, false);
        ShowSuna(0, true);
        yield return Wait.Seconds(0.3f);
        for (int stage = 1; stage <= 4; stage++)
        {
            ShowSuna(stage - 1, false);
            ShowSuna(stage, true);
            yield return Wait.Seconds(0.3f);
        }
        ShowSuna(4, false);
        ShowSuna(value ? PileUpright : PileUpsideDown, true);
        _sandRun = null;
        Wall.ShowMoveButtons(Scene);
        // Cleared before the check, so IsTurning already reads false for this glass when the check
        // runs.
        m_OnTurn = false;
        Gimmicks.CheckHourglasses(Scene);
    }
}
