/*
 * Runs the timed scenes between ordinary views: the rain stopping, the telescope, the fireflies'
 * release, the boat ride and the ending. A scene prepares its objects in Start or MoveEndProc,
 * lets tweens, coroutines or an Update timer carry it along, and usually ends by moving to another
 * screen or showing the clear screen. Final callbacks can fire after the player has left, so they
 * check ScreenWorld.Gone before acting. A missing camera, effect or image shortens a scene, but
 * its closing step still has to be reached.
 */
using System.Collections;
using System.Numerics;
using Moonlit.Game.Navigation;
using Moonlit.Game.Room;
using Moonlit.Platform;
using Moonlit.Platform.Sequences;

namespace Moonlit.Game.Screens;

/// <summary>The window ledge: the room key can be picked up once the rain has stopped; until then it rains here.</summary>
public class Screen271 : Behaviour
{
    public SceneObject? m_GetItemButtonObj;
    public AudioSource? m_AudioSource;

    protected override void Start()
    {
        // Event 8 decides both: the key's button shows when it is on and the rain sound plays when
        // it is off, so the two do not occur together.
        bool stopped = Progress.IsOn(Const.Event.SHIKAKE8);
        m_GetItemButtonObj?.SetActive(stopped);
        if (!stopped) m_AudioSource?.Play();
    }
}

/// <summary>The gutter view: it rains here until the weather doll hangs.</summary>
public class Screen272 : Behaviour
{
    public AudioSource? m_AudioSource;

    protected override void Start()
    {
        if (!Progress.IsOn(Const.Event.SHIKAKE8)) m_AudioSource?.Play();
    }
}

/// <summary>The rain thins out in four one-second steps, then the room key slides out of the gutter.</summary>
public class Screen273 : Behaviour
{
    /// <summary>
    /// Both emitters stay null when no rain is found; the countdown in Update runs all the same,
    /// because the key drop depends on it.
    /// </summary>
    public ParticleSystem? emObj;
    public ParticleSystem? emKoObj;
    public bool m_OnStopRain;
    public float m_Timer;
    /// <summary>
    /// The starting rates match those set by RoomController.SpawnRain, so the first step thins the
    /// rain smoothly.
    /// </summary>
    public int m_RainValue = 1000;
    public int m_SplashValue = 400;

    /// <summary>
    /// Both rates take four steps to reach zero together: 1000, 750, 500, 250, 0 for the rain and
    /// 400, 300, 200, 100, 0 for the splash. Only the rain value ends the countdown, so keep the
    /// two ratios equal.
    /// </summary>
    public const int RainStep = 250;
    public const int SplashStep = 100;
    public const float DropDelay = 2f;

    protected override void Start()
    {
        var rain = FindAllWithTag(RoomController.EffectTag.RainStorm);
        if (rain.Count > 0)
        {
            var splash = rain[0].FindDescendant("Splash");
            emObj = rain[0].GetBehaviour<ParticleSystem>();
            emKoObj = splash?.GetBehaviour<ParticleSystem>();
        }
        else
        {
            // Without the rain there is nothing to thin, but the key must still drop or the player is stuck here.
            Log.Error("Screen273: no rain effect; the key drops all the same");
        }
        Ui.ShowItemBar(Scene, false);
        m_OnStopRain = true;
    }

    protected override void Update(float deltaTime)
    {
        if (!m_OnStopRain) return;
        m_Timer += deltaTime;
        // The small tolerance lets a sum of frame times that rounding left just under one second
        // count as a full step.
        if (m_Timer < 1f - 1e-4f) return;
        m_RainValue = Math.Max(0, m_RainValue - RainStep);
        m_SplashValue = Math.Max(0, m_SplashValue - SplashStep);
        if (emObj != null) emObj.EmissionRate = m_RainValue;
        if (emKoObj != null) emKoObj.EmissionRate = m_SplashValue;
        m_Timer = 0f;
        if (m_RainValue > 0) return;
        // Cleared before the sequence starts, so Update cannot start the key drop a second time.
        m_OnStopRain = false;
        if (emObj != null) emObj.EmissionRate = 0f;
        // The rain has stopped for good: its sound stops with it, as a restore after event 8 would have it.
        Sound.RainOff(Scene);
        StartSequence(DelayDropKey());
    }

    private IEnumerator DelayDropKey()
    {
        yield return Wait.Seconds(DropDelay);
        var room = FindWithTag("RoomController")?.GetBehaviour<RoomController>();
        // Without a controller there is no key to animate, so the closing step runs directly and
        // the player still gets back to screen 271.
        if (room == null)
        {
            DropHeyaKeyCallback();
            yield break;
        }
        room.DropHeyaKey(DropHeyaKeyCallback);
    }

    private void DropHeyaKeyCallback()
    {
        // The callback arrives late; without this check it would pull a player who has left back
        // to screen 271.
        if (ScreenWorld.Gone(this)) return;
        Ui.ShowItemBar(Scene, true);
        Wall.GoTo(Scene, 271);
    }
}

/// <summary>Through the telescope: the round mask over the view and a shooting star while the player looks.</summary>
public class Screen456 : Behaviour
{
    public SceneObject? m_BoenkyoCircleImageObj;

    public const string ShootingStar = "Eff_ShootingStar";
    public const string ShootingStarTag = "EFFtitle";
    public static readonly Vector3 StarPosition = new(-0.3f, 75f, -4.7f);
    public static readonly Vector3 StarEuler = new(0f, 70f, 0f);

    protected override void Start()
    {
        // The mask belongs to the ItemController object and not to this screen, so OnDestroy has
        // to hide it again.
        m_BoenkyoCircleImageObj = FindWithTag("ItemController")?.Find("ItemBGCanvas/boenkyoCircleImage");
        m_BoenkyoCircleImageObj?.SetActive(true);
        ScreenWorld.Pool(this)?.Spawn(ShootingStar, StarPosition, Euler.ToQuaternion(StarEuler));
    }

    protected override void OnDestroy()
    {
        m_BoenkyoCircleImageObj?.SetActive(false);
        // With no scene left there is nothing to search for stars; the mask has been hidden before
        // this point.
        if (SceneObject?.Scene == null) return;
        var pool = ScreenWorld.Pool(this);
        // The spawned star is not remembered, so it is found by tag; without a pool it is only
        // switched off.
        foreach (var o in FindAllWithTag(ShootingStarTag))
            if (pool != null) pool.Despawn(o); else o.SetActive(false);
    }
}

/// <summary>The fireflies leave their cage, the view turns west and follows the stepping stones rising from the river.</summary>
public class Screen508 : ScreenController
{
    public SceneObject? m_OmbrelImageObj;
    public SceneObject? m_KagoOmbrelObj;

    public static readonly Vector3 TurnPos = new(-9.462f, 1.4f, -2f);
    public static readonly Vector3 TurnEuler = new(0f, 275f, 0f);
    public static readonly Vector3 RiverPos = new(-19f, 1.4f, -1.65f);
    public const float EndWait = 4f;

    protected override void Start()
    {
        m_OmbrelImageObj?.SetActive(false);
        var cage = FindAllWithTag(RoomController.EffectTag.BoxFirefly);
        // Takes the last match when several cage effects carry the tag. With none, the scene goes
        // on without the release move.
        if (cage.Count > 0) m_KagoOmbrelObj = cage[^1];
        else Log.Error("Screen508: no cage fireflies to release");
        // Called last, so the cage reference is ready by the time MoveEndProc reads it.
        base.Start();
    }

    public override void MoveEndProc()
    {
        var t = Engine.Tweens;
        // Timeline in seconds: the cage fireflies move out from 0 to 0.5, the camera turns from
        // 4.5 to 6, then follows the river from 6 to 14.
        var seq = t.Sequence(SceneObject);
        if (m_KagoOmbrelObj != null)
            seq.Insert(0f, t.LocalMove(m_KagoOmbrelObj, m_KagoOmbrelObj.LocalPosition + new Vector3(0, 0, 0.5f), 0.5f));
        if (m_OmbrelImageObj != null)
        {
            m_OmbrelImageObj.SetActive(true);
            Send(m_OmbrelImageObj, "StartAnim");
        }
        var cam = ScreenWorld.MainCamera(this);
        if (cam == null)
        {
            // Equals the end of the river flight, 6 + 8 seconds, so the scene lasts as long
            // without a camera.
            seq.InsertCallback(14f, FlyEnd);
            return;
        }
        seq.Insert(4.5f, t.LocalMove(cam, TurnPos, 1.5f));
        // The stones are started when the turn ends at 6 seconds, just as the camera sets off
        // along the river.
        seq.Insert(4.5f, t.LocalRotate(cam, TurnEuler, 1.5f).OnComplete(() => Gimmicks.MoveRiverRock(Scene)));
        seq.Insert(6f, t.LocalMove(cam, RiverPos, 8f).OnComplete(FlyEnd));
    }

    private void FlyEnd()
    {
        if (ScreenWorld.Gone(this)) return;
        World.ShowUmbrellaAreaEffect(Scene);
        StartSequence(WaitEndProc());
    }

    private IEnumerator WaitEndProc()
    {
        // Saved before the last wait, so a restart now keeps the released fireflies.
        Progress.Record(Const.Event.SHIKAKE38);
        yield return Wait.Seconds(EndWait);
        // The cage effect is removed only after the wait, when the area fireflies have already
        // been showing for four seconds.
        World.RemoveUmbrellaFromCage(Scene);
        Ui.ShowItemBar(Scene, true);
        Wall.GoTo(Scene, 505);
    }
}

/// <summary>The boat ride upstream to the water gate, with the paddle's splash every 3.5 s.</summary>
public class Screen587 : ScreenController
{
    public SceneObject? m_BoatObj;
    public bool m_OnMizuSound;
    public float m_Timer;

    public const float MizuInterval = 3.5f;
    public static readonly Vector3 FaceUpstream = new(10f, 360f, 0f);
    public static readonly Vector3 GatePos = new(-16.05f, 0.7f, 36.7f);
    public static readonly Vector3 GateStopPos = new(-16.05f, 0.7f, 37.7f);
    public const float BoatY = 0.165f;

    protected override void Start()
    {
        m_BoatObj = FindWithTag("RoomController")?.Find("Room/boat");
        base.Start();
    }

    public override void MoveEndProc()
    {
        Ui.ShowItemBar(Scene, false);
        var cam = ScreenWorld.MainCamera(this);
        var boat = m_BoatObj;
        // The ride is laid out relative to where the boat lies now, so the boat must be at its
        // mooring when this runs. With no boat the camera still makes the trip.
        var start = boat?.LocalPosition ?? Vector3.Zero;
        float x = start.X, z = start.Z;
        var t = Engine.Tweens;
        var seq = t.Sequence(SceneObject);

        if (cam != null) seq.Insert(0f, t.LocalRotate(cam, FaceUpstream, 1f));
        if (boat != null)
        {
            seq.Insert(0f, t.LocalMove(boat, new Vector3(x, BoatY, z), 1f));
            seq.Insert(0f, t.LocalRotate(boat, new Vector3(0, 10, 0), 1f));
        }
        // The first splash comes 1.5 s in.
        m_Timer = 2f;
        m_OnMizuSound = true;

        if (boat != null)
        {
            // Boat and camera share the same time slots: 10 seconds upstream from 1.5, then 2
            // seconds from 11.5 to stop at the gate. A change to one needs the same change to the
            // other.
            seq.Insert(1.5f, t.LocalMove(boat, new Vector3(x + 1.26f, BoatY, z + 22f), 10f));
            seq.Insert(11.5f, t.LocalRotate(boat, new Vector3(0, 90, 0), 2f));
            seq.Insert(11.5f, t.LocalMove(boat, new Vector3(x + 1.26f, BoatY, z + 23f), 2f));
        }
        if (cam != null)
        {
            seq.Insert(1.5f, t.LocalMove(cam, GatePos, 10f));
            // The ride ends with this tween at 11.5 + 2 = 13.5 seconds, the same moment the branch
            // without a camera uses.
            seq.Insert(11.5f, t.LocalMove(cam, GateStopPos, 2f).OnComplete(RideEnd));
        }
        else seq.InsertCallback(13.5f, RideEnd);
    }

    protected override void Update(float deltaTime)
    {
        if (!m_OnMizuSound) return;
        m_Timer += deltaTime;
        // Starting from 2, the timer reaches 3.5 after 1.5 seconds, and later splashes follow at
        // about 5, 8.5 and 12 seconds, before the ride ends at 13.5.
        if (m_Timer < MizuInterval - 1e-4f) return;
        Sound.Play(Scene, Clip.Mizu);
        m_Timer = 0f;
    }

    private void RideEnd()
    {
        if (ScreenWorld.Gone(this)) return;
        // Stops the splashes before the screen changes, so Update plays no further one.
        m_OnMizuSound = false;
        Ui.ShowItemBar(Scene, true);
        Wall.GoTo(Scene, 590);
    }
}

/// <summary>The ending: the water gate swings open, the view fades to white and the clear screen follows.</summary>
public class Screen597 : ScreenController
{
    public SceneObject? m_FlashImageObj;

    public const float FlashDelay = 1f;
    public const float FlashTime = 2.5f;

    public override void MoveEndProc()
    {
        World.OpenSluiceGate(Scene);
        StartSequence(FlashImage());
    }

    private IEnumerator FlashImage()
    {
        yield return Wait.Seconds(FlashDelay);
        var image = m_FlashImageObj?.GetBehaviour<Image>();
        // Without the image the fade is skipped, and the clear screen follows straight after the
        // one-second delay.
        if (m_FlashImageObj == null || image == null)
        {
            FlashEnd();
            yield break;
        }
        m_FlashImageObj.SetActive(true);
        // Starts as fully transparent white, so that only the opacity changes during the fade and
        // the image does not pop in. With the delay, the fade ends about 3.5 seconds after the
        // gate starts to open.
        image.Color = Color.FromBytes(255, 255, 255, 0);
        Engine.Tweens.Color(image, Color.FromBytes(255, 255, 255, 255), FlashTime).OnComplete(FlashEnd);
    }

    private void FlashEnd()
    {
        if (ScreenWorld.Gone(this)) return;
        // The white image is hidden before the clear screen is asked for, so it does not stay up
        // over it.
        m_FlashImageObj?.SetActive(false);
        Ui.ShowGameClear(Scene);
    }
}
