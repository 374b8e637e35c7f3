/*
 * Swings the door wings and the trick panel a little each frame in Update, about the world
 * positions of their grid objects, while the key runs on a tween sequence. Awake saves the
 * starting poses, so SetInitProc, which puts them back, must come after it. OpenDoor and
 * AnimUseLastKey report their end through a callback; SetOpenDoor sets the opened pose directly.
 */
using System.Numerics;
using Moonlit.Platform;

namespace Moonlit.Game.Room;

/// <summary>A double door with a small trick panel in its right wing and the last key that turns in it.</summary>
public class GrpDoor : Behaviour
{
    public delegate void onOpenDoorComplete();
    public delegate void onAnimUseLastKeyComplete();

    /// <summary>
    /// Speed times time gives the swing: 225 degrees per second for 0.5 s is 112.5 degrees for the
    /// panel, and 80 for 1.5 s is 120 degrees for each wing.
    /// </summary>
    private const float ShikakeTobiraSpeed = 150f * 1.5f;
    private const float ShikakeTobiraTime = 0.5f;
    private const float DoorSpeed = 80f;
    private const float DoorTime = 1.5f;

    public SceneObject? m_AnimOpenLastKeyObj;
    public SceneObject? m_ShikakeTobiraObj;
    public SceneObject? m_ShikakeTobiraGridObj;
    public SceneObject? m_DoorLObj;
    public SceneObject? m_DoorLGridObj;
    public SceneObject? m_DoorRObj;
    public SceneObject? m_DoorRGridObj;

    private (Vector3 Pos, Quaternion Rot) m_LastKeyBK, m_ShikakeTobiraBK, m_DoorLBK, m_DoorRBK;
    /// <summary>
    /// The first is on only while the panel swings; the second goes on as the swing starts and
    /// stays on, which blocks a second opening.
    /// </summary>
    private bool m_OnShikakeTobiraOpen;
    private bool m_OnShikakeTobiraOpenStatus;
    private bool m_OnDoorOpen;
    private float m_Timer;
    // The panel keeps its own clock: sharing the doors' one would let an OpenDoor stretch its swing.
    private float m_ShikakeTobiraTimer;
    private onOpenDoorComplete? m_OpenDoorCallback;

    public bool IsShikakeTobiraOpen => m_OnShikakeTobiraOpenStatus;

    protected override void Awake()
    {
        m_AnimOpenLastKeyObj = SceneObject.Find("anim_open_lastkey");
        m_ShikakeTobiraObj = SceneObject.Find("Grp_door_R/door_shikakeTobira");
        m_ShikakeTobiraGridObj = SceneObject.Find("Grp_door_R/door_shikakeTobira_GRID");
        m_DoorLObj = SceneObject.Find("door_L");
        m_DoorLGridObj = SceneObject.Find("door_L_GRID");
        m_DoorRObj = SceneObject.Find("Grp_door_R");
        m_DoorRGridObj = SceneObject.Find("door_R_GRID");
        // The poses are read right away, so a missing key, panel or wing makes Awake fail here.
        m_LastKeyBK = PoseOf(m_AnimOpenLastKeyObj!);
        m_ShikakeTobiraBK = PoseOf(m_ShikakeTobiraObj!);
        m_DoorLBK = PoseOf(m_DoorLObj!);
        m_DoorRBK = PoseOf(m_DoorRObj!);
    }

    private static (Vector3, Quaternion) PoseOf(SceneObject o) => (o.LocalPosition, o.LocalRotation);

    private static void SetPose(SceneObject o, (Vector3 Pos, Quaternion Rot) pose)
    {
        o.LocalPosition = pose.Pos;
        o.LocalRotation = pose.Rot;
    }

    /// <summary>
    /// Stops running swings by dropping their flags; a door opening cut short this way does not
    /// call its callback.
    /// </summary>
    public void InitProc()
    {
        m_OnShikakeTobiraOpen = false;
        m_OnShikakeTobiraOpenStatus = false;
        m_OnDoorOpen = false;
    }

    public void SetInitProc()
    {
        InitProc();
        // Killed before the pose is set, or a running slide would carry the key off again.
        Engine.Tweens.Kill(m_AnimOpenLastKeyObj!);
        m_AnimOpenLastKeyObj!.SetActive(false);
        SetPose(m_AnimOpenLastKeyObj, m_LastKeyBK);
        if (Progress.IsOn(Const.Event.SHIKAKE54))
        {
            // A fixed open pose, without swing or sound. The status must go on with it, or
            // OpenShikakeTobira would swing the open panel further.
            m_ShikakeTobiraObj!.LocalPosition = new Vector3(-0.4525f, -0.037f, -0.1196f);
            m_ShikakeTobiraObj.LocalEulerAngles = new Vector3(-90f, 0f, -115f);
            m_OnShikakeTobiraOpenStatus = true;
        }
        else
        {
            SetPose(m_ShikakeTobiraObj!, m_ShikakeTobiraBK);
        }
        SetPose(m_DoorLObj!, m_DoorLBK);
        SetPose(m_DoorRObj!, m_DoorRBK);
    }

    public void OpenShikakeTobira()
    {
        if (m_OnShikakeTobiraOpenStatus) return;
        m_OnShikakeTobiraOpenStatus = true;
        Sound.Play(Scene, Clip.OpenHirakido);
        m_ShikakeTobiraTimer = 0f;
        m_OnShikakeTobiraOpen = true;
    }

    /// <summary>
    /// The swing adds to the angle the wings have now and nothing here checks it, so call this with
    /// the doors closed.
    /// </summary>
    public void OpenDoor(onOpenDoorComplete callback)
    {
        Sound.Play(Scene, Clip.OpenDoor);
        m_OpenDoorCallback = callback;
        m_Timer = 0f;
        m_OnDoorOpen = true;
    }

    /// <summary>
    /// Changes only the poses: no flag, sound or callback is involved.
    /// </summary>
    public void SetOpenDoor()
    {
        m_DoorLObj!.LocalPosition = new Vector3(-1.2971f, 1.0893f, 4.7585f);
        m_DoorLObj.LocalEulerAngles = new Vector3(-90f, 0f, -120f);
        m_DoorRObj!.LocalPosition = new Vector3(1.4235f, 1.0893f, 4.7584f);
        m_DoorRObj.LocalEulerAngles = new Vector3(0f, 120f, 0f);
    }

    public void AnimUseLastKey(onAnimUseLastKeyComplete callback)
    {
        var key = m_AnimOpenLastKeyObj!;
        Engine.Tweens.Kill(key);
        key.SetActive(true);
        var seq = Engine.Tweens.Sequence(key);
        // Counted from the saved Z, so the target is the same wherever the key stands.
        seq.Append(Engine.Tweens.LocalMoveZ(key, m_LastKeyBK.Pos.Z + 0.04f, 1f));
        seq.Append(Engine.Tweens.LocalRotate(key, new Vector3(0f, -180f, 180f), 0.5f));
        seq.OnComplete(() =>
        {
            Sound.Play(Scene, Clip.UnlockKey);
            // The callback comes about 1.5 s after the start, while the key stays visible 2 s
            // longer. The delayed hide is registered under the key, so that killing the key's
            // tweens also stops an old hide from falling into a new use.
            Engine.Tweens.DelayedCall(2f, () => key.SetActive(false), key);
            callback();
        });
    }

    protected override void Update(float deltaTime)
    {
        if (m_OnShikakeTobiraOpen)
        {
            m_ShikakeTobiraTimer += deltaTime;
            RotateAround(m_ShikakeTobiraObj!, m_ShikakeTobiraGridObj!.Position, -SceneObject.Up, ShikakeTobiraSpeed * deltaTime);
            if (m_ShikakeTobiraTimer >= ShikakeTobiraTime) m_OnShikakeTobiraOpen = false;
        }
        if (m_OnDoorOpen)
        {
            m_Timer += deltaTime;
            // Both wings turn by the same amount but about opposite axes, so they open as mirror
            // images.
            RotateAround(m_DoorLObj!, m_DoorLGridObj!.Position, -SceneObject.Up, DoorSpeed * deltaTime);
            RotateAround(m_DoorRObj!, m_DoorRGridObj!.Position, SceneObject.Up, DoorSpeed * deltaTime);
            if (m_Timer >= DoorTime)
            {
                m_OnDoorOpen = false;
                // Cleared before the call, so a callback that opens the door again keeps the one
                // it stores.
                var callback = m_OpenDoorCallback;
                m_OpenDoorCallback = null;
                callback?.Invoke();
            }
        }
    }

    /// <summary>Turns o in world space about a world point.</summary>
    private static void RotateAround(SceneObject o, Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        o.Position = point + Vector3.Transform(o.Position - point, q);
        o.Rotation = q * o.Rotation;
    }
}
