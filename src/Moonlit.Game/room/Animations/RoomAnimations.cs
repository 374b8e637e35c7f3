/*
 * Plays the room's movements in two ways. Keys, rod and masks run as tween sequences, while the
 * crank handle and the two burning stones are stepped in Update from a flag, a timer and a stored
 * callback. The starting methods call Bind before they touch scene objects. When a stepped
 * movement ends, its flag and stored callback are cleared first and the callback runs last, so
 * that callback may start the same movement again. The shrine gate and the openers take no
 * callback.
 */
using System.Numerics;
using Moonlit.Platform;

namespace Moonlit.Game.Room;

/// <summary>
/// The world animations of the room controller. Each reports its end through its callback, exactly once;
/// an animation whose object is missing from the content calls back at once so that its caller never waits.
/// </summary>
public partial class RoomController
{
    public delegate void onDropHeyaKeyComplete();
    public delegate void onAnimUseHeyaKeyComplete();
    public delegate void onTurnCrankHandleComplete();
    public delegate void onAnimUseTurizaoComplete();
    public delegate void onAnimUseKagoKeyComplete();
    public delegate void onBurnStoneMakimonoComplete();
    public delegate void onBurnStoneKeyComplete();
    public delegate void onAnimUseLastKeyComplete();

    /// <summary>
    /// At 600 degrees per second, 0.6 s makes 360 degrees, one full turn; change one number alone
    /// and the turn is no longer whole.
    /// </summary>
    public const float CrankTurnTime = 0.6f;
    public const float CrankDegreesPerSecond = 600f;
    public const float MaskSwingYaw = 148f;
    public static readonly Vector3 MaskSwingOffset = new(0, 0.1f, 0.3f);
    /// <summary>
    /// The two heights lie 0.47 apart, the same distance AnimUseTurizao lifts the key, so that rod
    /// and key rise together.
    /// </summary>
    public const float RodUpY = -0.5029f;
    public const float RodDownY = -0.9729f;

    /// <summary>
    /// At most one of the two is on, because StartCrank refuses a turn while either is set; that
    /// lets both directions share one timer and one callback.
    /// </summary>
    private bool m_OnTurnRightCrankHandle, m_OnTurnLeftCrankHandle;
    private float m_CrankHandleTimer;
    private onTurnCrankHandleComplete? m_TurnCrankCallback;
    private bool m_OnBurnMakimono, m_OnBurnKey;
    /// <summary>
    /// These run from 0 to 1 as a share of the burn, not in seconds: Update adds half of each
    /// frame's time, so a burn takes 2 s.
    /// </summary>
    private float m_BurnMakimonoTimer, m_BurnKeyTimer;
    private onBurnStoneMakimonoComplete? m_BurnStoneMakimonoCallback;
    private onBurnStoneKeyComplete? m_BurnStoneKeyCallback;

    public bool IsCrankTurning => m_OnTurnRightCrankHandle || m_OnTurnLeftCrankHandle;

    // ---- room key falls once the rain stops ----

    public void DropHeyaKey(onDropHeyaKeyComplete callback)
    {
        Bind();
        DeleteRainEffect();
        // With no key to move, the callback runs before this method returns, so the caller must be
        // ready for it at once.
        if (m_HeyaKeyObj == null)
        {
            Report("room key missing: dropped at once");
            Sound.Play(Scene, Clip.DropKey);
            callback();
            return;
        }
        Engine.Tweens.LocalMove(m_HeyaKeyObj, m_HeyaKeyDropPos, 0.5f).OnComplete(() =>
        {
            Sound.Play(Scene, Clip.DropKey);
            callback();
        });
    }

    // ---- keys turning in their locks ----

    public void AnimUseHeyaKey(onAnimUseHeyaKeyComplete callback)
    {
        Bind();
        // The lambda is needed because one named delegate type does not convert to another, here
        // Action, by itself.
        TurnKey(m_AnimOpenHeyaKeyObj, m_AnimOpenHeyaKeyBK.Position, new Vector3(-0.04f, 0, 0), new Vector3(90, 0, 0), () => callback());
    }

    public void AnimUseKagoKey(onAnimUseKagoKeyComplete callback)
    {
        Bind();
        TurnKey(m_AnimOpenKagoKeyObj, m_AnimOpenKagoKeyBK.Position, new Vector3(0, 0, -0.03f), new Vector3(0, 0, 90), () => callback());
    }

    public void AnimUseLastKey(onAnimUseLastKeyComplete callback)
    {
        Bind();
        TurnKey(m_AnimOpenLastKeyObj, m_AnimOpenLastKeyBK.Position, new Vector3(0, 0, 0.06f), new Vector3(0, 0, -90), () => callback());
    }

    /// <summary>
    /// Slides the key for 1 s, sounds the lock, turns the key for 0.5 s and then calls done. The
    /// slide's target is counted from the saved position and not from where the key stands, so a
    /// repeat ends at the same spot.
    /// </summary>
    private void TurnKey(SceneObject? key, Vector3 backup, Vector3 offset, Vector3 endRotation, Action done)
    {
        if (key == null)
        {
            Report("turning key missing: unlocked at once");
            Sound.Play(Scene, Clip.UnlockKey);
            done();
            return;
        }
        key.SetActive(true);
        Engine.Tweens.Sequence(key)
            .Append(Engine.Tweens.LocalMove(key, backup + offset, 1f))
            .AppendCallback(() => Sound.Play(Scene, Clip.UnlockKey))
            .Append(Engine.Tweens.LocalRotate(key, endRotation, 0.5f))
            .AppendCallback(() =>
            {
                // Hidden before the callback, which may move the player to another screen.
                key.SetActive(false);
                done();
            });
    }

    // ---- fishing rod lowers its magnet into the river ----

    public void AnimUseTurizao(onAnimUseTurizaoComplete callback)
    {
        Bind();
        var rod = m_UseItemTurizaoJishakuObj;
        if (rod == null)
        {
            Report("fishing rod missing: fished at once");
            DespawnAll(EffectTag.StarKawa);
            callback();
            return;
        }
        rod.SetActive(true);
        var p = rod.LocalPosition;
        rod.LocalPosition = new Vector3(p.X, RodUpY, p.Z);
        var key = m_KagoKeyObj;
        var keyFrom = key?.LocalPosition ?? Vector3.Zero;

        // 3 s down and 3 s up: the river effects go at the lowest point and the callback comes
        // after about 6 s.
        var seq = Engine.Tweens.Sequence(rod)
            .Append(Engine.Tweens.LocalMoveY(rod, RodDownY, 3f))
            .AppendCallback(() => DespawnAll(EffectTag.StarKawa))
            .Append(Engine.Tweens.LocalMoveY(rod, RodUpY, 3f));
        // Joined right after the upward move is added, so the key rises with it; joined earlier,
        // it would rise while the rod still sinks.
        if (key != null) seq.Join(Engine.Tweens.LocalMove(key, keyFrom + new Vector3(0, 0.47f, 0), 3f));
        seq.AppendCallback(() =>
        {
            rod.SetActive(false);
            callback();
        });
    }

    // ---- crank handle ----

    public void RightTurnCrankHandle(onTurnCrankHandleComplete callback) => StartCrank(callback, right: true);
    public void LeftTurnCrankHandle(onTurnCrankHandleComplete callback) => StartCrank(callback, right: false);

    private void StartCrank(onTurnCrankHandleComplete callback, bool right)
    {
        // A request during a turn is dropped together with its callback; IsCrankTurning tells a
        // caller beforehand.
        if (IsCrankTurning) return;
        Bind();
        Sound.Play(Scene, Clip.TurnCrankHandle);
        m_TurnCrankCallback = callback;
        m_CrankHandleTimer = 0f;
        if (right) m_OnTurnRightCrankHandle = true; else m_OnTurnLeftCrankHandle = true;
    }

    private void StepCrank(float dt, bool right)
    {
        m_CrankHandleTimer += dt;
        // The clock runs even without a handle object, so the callback still comes after 0.6 s.
        if (m_CrankHandleObj != null)
        {
            var pivot = m_CrankHandleGridObj?.LocalPosition ?? m_CrankHandleObj.Position;
            RotateAround(m_CrankHandleObj, pivot, right ? Vector3.UnitX : -Vector3.UnitX, CrankDegreesPerSecond * dt);
        }
        if (m_CrankHandleTimer < CrankTurnTime) return;
        if (right) m_OnTurnRightCrankHandle = false; else m_OnTurnLeftCrankHandle = false;
        // Steps are not cut at the end time: at 0.016 s a frame the 38th reaches 0.608 s and 364.8
        // degrees, so the steps alone do not end exactly on a full turn.
        SetInitCrankHandle();
        // Taken out before the call: a callback that starts another turn stores its own, which
        // clearing afterwards would erase.
        var callback = m_TurnCrankCallback;
        m_TurnCrankCallback = null;
        callback?.Invoke();
    }

    /// <summary>Turns an object about a world point and axis, position and rotation alike.</summary>
    public static void RotateAround(SceneObject o, Vector3 point, Vector3 axis, float degrees)
    {
        // The offset from the point is turned and added back: 90 degrees about X takes an offset
        // of (0, 1, 0) to (0, 0, 1). The axis must not be zero, since it is normalized.
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        o.Position = point + Vector3.Transform(o.Position - point, q);
        // The turn stands on the left to act about the world axis, not the object's own;
        // normalizing keeps rounding from building up over many small steps.
        o.Rotation = Quaternion.Normalize(q * o.Rotation);
    }

    // ---- stones burning away ----

    public void BurnStoneMakimono(onBurnStoneMakimonoComplete callback)
    {
        Bind();
        m_BurnStoneMakimonoCallback = callback;
        Sound.Play(Scene, Clip.BurnStone);
        m_BurnMakimonoTimer = 0f;
        m_OnBurnMakimono = true;
    }

    public void BurnStoneKey(onBurnStoneKeyComplete callback)
    {
        Bind();
        m_BurnStoneKeyCallback = callback;
        Sound.Play(Scene, Clip.BurnStone);
        m_BurnKeyTimer = 0f;
        m_OnBurnKey = true;
    }

    protected override void Update(float deltaTime)
    {
        if (m_OnTurnRightCrankHandle) StepCrank(deltaTime, right: true);
        // A right turn ending just above may start a left one from its callback, which then takes
        // its first step in this same frame.
        if (m_OnTurnLeftCrankHandle) StepCrank(deltaTime, right: false);
        if (m_OnBurnMakimono)
        {
            // After 0.5 s the timer stands at 0.25 and the renderer gets 0.75.
            m_BurnMakimonoTimer += deltaTime * 0.5f;
            if (m_BurnMakimonoTimer >= 1f)
            {
                m_OnBurnMakimono = false;
                // Burnt away: gone, as the restore leaves it once its event is on.
                SetProgress(m_StoneMakimonoRenderer, 0f);
                m_StoneMakimonoObj?.SetActive(false);
                var callback = m_BurnStoneMakimonoCallback;
                m_BurnStoneMakimonoCallback = null;
                callback?.Invoke();
            }
            else SetProgress(m_StoneMakimonoRenderer, 1f - m_BurnMakimonoTimer);
        }
        if (m_OnBurnKey)
        {
            m_BurnKeyTimer += deltaTime * 0.5f;
            if (m_BurnKeyTimer >= 1f)
            {
                m_OnBurnKey = false;
                // Burnt away: gone, as the restore leaves it once its event is on.
                SetProgress(m_StoneKeyRenderer, 0f);
                m_StoneKeyObj?.SetActive(false);
                var callback = m_BurnStoneKeyCallback;
                m_BurnStoneKeyCallback = null;
                callback?.Invoke();
            }
            else SetProgress(m_StoneKeyRenderer, 1f - m_BurnKeyTimer);
        }
    }

    // ---- masks ----

    public void AnimOmenKiro() { Bind(); SwingMask(m_OmenKiroObj); }
    public void AnimOmenSiro() { Bind(); SwingMask(m_OmenSiroObj); }

    private void SwingMask(SceneObject? mask)
    {
        // Leaves before the buttons are hidden, as no sequence would follow to show them again.
        if (mask == null) { Report("mask missing: not swung"); return; }
        Wall.HideMoveButtons(Scene);
        var e = mask.LocalEulerAngles;
        Engine.Tweens.Sequence(mask)
            .Append(Engine.Tweens.LocalMove(mask, mask.LocalPosition + MaskSwingOffset, 0.3f))
            .Append(Engine.Tweens.LocalRotate(mask, new Vector3(e.X, MaskSwingYaw, e.Z), 0.3f))
            .AppendCallback(() => Wall.ShowMoveButtons(Scene));
    }

    public void DispHintOmenKiro() { Bind(); ShowMaskSwung(m_OmenKiroObj); }
    public void DispHintOmenSiro() { Bind(); ShowMaskSwung(m_OmenSiroObj); }

    /// <summary>
    /// Gives the pose SwingMask ends in, without a tween. Both add the offset to the mask's current
    /// position, so they expect a mask at rest: a second call would shift it again.
    /// </summary>
    private static void ShowMaskSwung(SceneObject? mask)
    {
        if (mask == null) return;
        var e = mask.LocalEulerAngles;
        mask.LocalPosition += MaskSwingOffset;
        mask.LocalEulerAngles = new Vector3(e.X, MaskSwingYaw, e.Z);
    }

    // ---- shrine gate ----

    public void AnimTorii()
    {
        Bind();
        SpawnEffect(EffectName.Torii, new Vector3(-27.9f, 1.41f, 10.97f), Vector3.Zero);
        SetActive(m_TreeIshidanBlockObj, false);
        SetActive(m_ToriiObj, true);
        SetActive(m_IshidanObj, true);
    }

    // ---- openers: the opener animates itself ----

    public void OpenOugiHakoFuta() { Bind(); SendTo(m_OugiHakoFutaObj, "OpenHikidashi", "fan-box lid"); }
    public void OpenIeDoor() { Bind(); SendTo(m_IeDoorObj, "OpenTobira", "house door"); }
    public void OpenNayaChestFuta() { Bind(); SendTo(m_NayaChestFutaObj, "OpenTobira", "barn chest lid"); }
    public void OpenSaisenbakoHikidashi() { Bind(); SendTo(m_SaisenbakoHikidashiObj, "OpenHikidashi", "offering-box drawer"); }
    public void OpenKeyBoxFuta() { Bind(); SendTo(m_KeyBoxFutaObj, "OpenTobira", "key-box lid"); }

    public void OpenSuimonGate()
    {
        Bind();
        SendTo(m_SuimonGateLObj, "OpenTobira", "left water-gate door");
        SendTo(m_SuimonGateRObj, "OpenTobira", "right water-gate door");
    }
}
