using System.Numerics;
using Moonlit.Game.Navigation;
using Moonlit.Platform;

namespace Moonlit.Game.Ads;

/// <summary>One load the local service was asked for, and whether it was filled.</summary>
public readonly record struct AdLoad(string Unit, string UnitId, bool Filled);

/// <summary>
/// The desktop's own ad network: house cards for the game itself instead of bought ads. Loads are filled after a
/// short wait (or fail, as <see cref="AdLoadFailures"/> says), the banner is a strip along the bottom, and
/// interstitials and rewarded videos are full-screen cards with a countdown whose close button appears when it
/// ends. Events come in the order a real network gives them: loaded or failed; then started, rewarded at the end
/// of the countdown, closed when the player closes the card.
/// </summary>
public sealed class LocalAdService : Behaviour, IAdNetwork, IMediationNetwork, ISecondBanner
{
    public float m_LoadSeconds = 1f;
    public float m_InterstitialSeconds = 5f;
    public float m_VideoSeconds = 15f;
    /// <summary>Loads to fail: 0 none, -1 every one, else the next so many (the launcher may override it).</summary>
    public int m_FailLoads;
    public string m_BannerProto = "Ads/HouseBanner";
    public string m_SecondBannerProto = "Ads/HouseStrip";
    public string m_CardProto = "Ads/HouseCard";

    private readonly List<(double Due, Action Fire)> _due = new();
    private readonly List<AdLoad> _loads = new();
    private readonly List<Action> _beforeInitialized = new();
    private HouseRewardedVideo? _video;
    private SceneObject? _secondBanner;
    private bool _secondShown, _secondPaused;
    private int _failuresLeft;
    private int _cardsShown;
    private bool _warnedDevice;

    /// <summary>Every load asked for so far, in order.</summary>
    public IReadOnlyList<AdLoad> Loads => _loads;
    public bool IsInitialized { get; private set; }
    public bool IsMediationInitialized { get; private set; }
    /// <summary>The card on screen, or null.</summary>
    public HouseCard? ShowingCard { get; private set; }

    protected override void Awake()
    {
        var failures = GameContext.AdLoadFailuresOverride ?? (m_FailLoads < 0 ? AdLoadFailures.Every : AdLoadFailures.Next(m_FailLoads));
        _failuresLeft = failures.Count;
    }

    protected override void Update(float dt)
    {
        // Handlers may ask for more; those join the end of the list and wait their turn.
        for (int i = 0; i < _due.Count;)
        {
            if (_due[i].Due > Time.Time + 1e-6) { i++; continue; }
            var fire = _due[i].Fire;
            _due.RemoveAt(i);
            fire();
        }
    }

    private void Later(float seconds, Action fire) => _due.Add((Time.Time + seconds, fire));

    // ---- the network ----

    public void Initialize(Action onInitialized)
    {
        IsInitialized = true;
        Later(0f, onInitialized);
        var waiting = _beforeInitialized.ToArray();
        _beforeInitialized.Clear();
        foreach (var fill in waiting) fill();
    }

    void IMediationNetwork.Initialize() => IsMediationInitialized = true;

    public IBannerAd CreateBanner(string unitId) => new HouseBannerAd(this, unitId);
    public IInterstitialAd CreateInterstitial(string unitId) => new HouseInterstitialAd(this, unitId);
    public IRewardedVideoAd RewardedVideo => _video ??= new HouseRewardedVideo(this);

    /// <summary>Answers a load after the wait: null when filled, else the reason it was not.</summary>
    private void Fill(string unit, string unitId, AdRequest request, Action<string?> answer)
    {
        // Requests made before the network is up wait for it, as they would on a phone.
        if (!IsInitialized)
        {
            _beforeInitialized.Add(() => Fill(unit, unitId, request, answer));
            return;
        }
        string? problem = Problem(unitId, request);
        _loads.Add(new AdLoad(unit, unitId, problem == null));
        Log.Info($"ad service: {unit} load for {unitId}: {problem ?? "filled"}");
        Later(m_LoadSeconds, () => answer(problem));
    }

    private string? Problem(string unitId, AdRequest request)
    {
        int slash = unitId.IndexOf('/');
        if (slash <= 0 || slash == unitId.Length - 1 || unitId.IndexOf('/', slash + 1) >= 0)
            return $"unit id \"{unitId}\" is not of the form account/unit";
        foreach (var device in request.TestDeviceIds)
            if (!IsDeviceId(device) && !_warnedDevice)
            {
                _warnedDevice = true;
                Log.Warning($"ad service: test device id \"{device}\" is not 32 upper-case hexadecimal digits; it is ignored");
            }
        if (_failuresLeft == 0) return null;
        if (_failuresLeft != int.MaxValue) _failuresLeft--;
        return "no ad to fill the request (loads are set to fail)";
    }

    public static bool IsDeviceId(string? id) => id is { Length: 32 } && id.All(c => c is >= '0' and <= '9' or >= 'A' and <= 'F');

    private HouseCard ShowCard(float seconds, bool video, Action? finished, Action closed)
    {
        var card = Instantiate(m_CardProto, SceneObject).GetBehaviour<HouseCard>()
                   ?? throw new InvalidOperationException($"{m_CardProto} has no HouseCard");
        ShowingCard = card;
        card.Begin(seconds, video ? -1 : _cardsShown++, finished, () =>
        {
            if (ShowingCard == card) ShowingCard = null;
            closed();
        });
        return card;
    }

    // ---- the second banner ----

    public void Show()
    {
        _secondBanner ??= Instantiate(m_SecondBannerProto, SceneObject);
        _secondShown = true;
        ApplySecondBanner();
    }

    public void Hide()
    {
        _secondShown = false;
        ApplySecondBanner();
    }

    public void Pause()
    {
        _secondPaused = true;
        ApplySecondBanner();
    }

    public void Resume()
    {
        _secondPaused = false;
        ApplySecondBanner();
    }

    public bool SecondBannerShown => _secondBanner is { ActiveSelf: true };

    private void ApplySecondBanner()
    {
        if (_secondBanner == null) return;
        _secondBanner.SetActive(_secondShown);
        var strip = _secondBanner.GetBehaviour<HouseStrip>();
        if (strip != null) strip.Paused = _secondPaused;
    }

    // ---- the units ----

    private sealed class HouseBannerAd : IBannerAd
    {
        private readonly LocalAdService _service;
        private readonly string _unitId;
        private SceneObject? _strip;
        private bool _destroyed;

        public HouseBannerAd(LocalAdService service, string unitId) => (_service, _unitId) = (service, unitId);

        public event Action<string>? FailedToLoad;

        public void Load(AdRequest request) => _service.Fill("banner", _unitId, request, problem =>
        {
            if (_destroyed) return;
            if (problem != null) FailedToLoad?.Invoke(problem);
            else _strip ??= _service.Instantiate(_service.m_BannerProto, _service.SceneObject);
        });

        public void Destroy()
        {
            _destroyed = true;
            _strip?.Destroy();
            _strip = null;
        }
    }

    private sealed class HouseInterstitialAd : IInterstitialAd
    {
        private readonly LocalAdService _service;
        private readonly string _unitId;
        private bool _destroyed;

        public HouseInterstitialAd(LocalAdService service, string unitId) => (_service, _unitId) = (service, unitId);

        public event Action<string>? FailedToLoad;
        public event Action? Closed;
        public bool IsLoaded { get; private set; }

        public void Load(AdRequest request) => _service.Fill("interstitial", _unitId, request, problem =>
        {
            if (_destroyed) return;
            if (problem != null) FailedToLoad?.Invoke(problem);
            else IsLoaded = true;
        });

        public void Show()
        {
            if (!IsLoaded || _destroyed) return;
            IsLoaded = false;
            _service.ShowCard(_service.m_InterstitialSeconds, false, null, () => Closed?.Invoke());
        }

        public void Destroy()
        {
            _destroyed = true;
            IsLoaded = false;
        }
    }

    private sealed class HouseRewardedVideo : IRewardedVideoAd
    {
        private readonly LocalAdService _service;
        private bool _loading;

        public HouseRewardedVideo(LocalAdService service) => _service = service;

        public event Action? Loaded;
        public event Action<string>? FailedToLoad;
        public event Action? Started;
        public event Action<AdReward>? Rewarded;
        public event Action? Closed;
        public bool IsLoaded { get; private set; }

        public void Load(AdRequest request, string unitId)
        {
            // One video at a time: a load while one is held or on its way is a no-op.
            if (IsLoaded || _loading) return;
            _loading = true;
            _service.Fill("rewarded video", unitId, request, problem =>
            {
                _loading = false;
                if (problem != null) FailedToLoad?.Invoke(problem);
                else
                {
                    IsLoaded = true;
                    Loaded?.Invoke();
                }
            });
        }

        public void Show()
        {
            if (!IsLoaded || _service.ShowingCard != null) return;
            IsLoaded = false;
            _service.ShowCard(_service.m_VideoSeconds, true, () => Rewarded?.Invoke(new AdReward("reward", 1)), () => Closed?.Invoke());
            _service.Later(0f, () => Started?.Invoke());
        }
    }
}

/// <summary>
/// A full-screen house card: the title art over the village's own views, seen through the card's camera, with
/// a countdown; the close button appears when the countdown ends.
/// </summary>
public sealed class HouseCard : Behaviour
{
    public SceneObject? m_CameraObj;
    public SceneObject? m_CountdownTextObj;
    public SceneObject? m_CloseButtonObj;
    /// <summary>The screens whose views the card shows in turn.</summary>
    public int[] m_ViewScreens = Array.Empty<int>();
    /// <summary>How far the camera drifts forward over one view, in metres.</summary>
    public float m_Drift = 0.5f;

    private float _seconds, _left;
    private Action? _finished, _closed;
    private bool _ended;
    private int _view = -1;
    private ScreenCameraInfo? _placement;
    private Camera? _coveredCamera;
    private int _shownSecond = -1;

    public float SecondsLeft => _left;

    /// <summary>Starts the countdown; a video moves through every view, an interstitial holds the one numbered still.</summary>
    internal void Begin(float seconds, int still, Action? finished, Action closed)
    {
        _seconds = _left = MathF.Max(0f, seconds);
        _finished = finished;
        _closed = closed;
        m_CloseButtonObj?.SetActive(false);
        var button = m_CloseButtonObj?.GetBehaviour<Button>();
        if (button != null) button.Clicked += Close;
        if (still >= 0 && m_ViewScreens.Length > 1) m_ViewScreens = new[] { m_ViewScreens[still % m_ViewScreens.Length] };
        ShowCountdown();
        PlaceCamera();
        // The card covers the game's own view: drawing that too would only double the cost of a frame.
        var main = FindWithTag("MainCamera")?.GetBehaviour<Camera>();
        if (main is { Enabled: true })
        {
            main.Enabled = false;
            _coveredCamera = main;
        }
    }

    protected override void OnDestroy()
    {
        if (_coveredCamera is { IsDestroyed: false }) _coveredCamera.Enabled = true;
        _coveredCamera = null;
    }

    protected override void Update(float dt)
    {
        if (_ended) return;
        _left = MathF.Max(0f, _left - dt);
        ShowCountdown();
        PlaceCamera();
        if (_left > 1e-4f) return;
        _left = 0f;
        _ended = true;
        m_CountdownTextObj?.SetActive(false);
        m_CloseButtonObj?.SetActive(true);
        _finished?.Invoke();
    }

    private void ShowCountdown()
    {
        // Written only when the whole second changes, so a steady frame makes no new string.
        int shown = (int)MathF.Ceiling(_left - 1e-4f);
        if (shown == _shownSecond) return;
        _shownSecond = shown;
        var text = m_CountdownTextObj?.GetBehaviour<Text>();
        if (text != null) text.Value = shown.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void PlaceCamera()
    {
        if (m_CameraObj == null || m_ViewScreens.Length == 0) return;
        float per = _seconds > 0 ? _seconds / m_ViewScreens.Length : 1f;
        float elapsed = _seconds - _left;
        int view = Math.Min(m_ViewScreens.Length - 1, (int)(elapsed / per));
        if (view != _view)
        {
            _view = view;
            _placement = new SetCameraPos().ScreenPos(m_ViewScreens[view]);
            var camera = m_CameraObj.GetBehaviour<Camera>();
            if (camera != null) camera.FieldOfView = ScreenShape.Aspect919 ? _placement.camera919FOV : _placement.cameraFOV;
            m_CameraObj.LocalEulerAngles = _placement.cameraRotate;
        }
        float t = Math.Clamp((elapsed - view * per) / per, 0f, 1f);
        m_CameraObj.LocalPosition = _placement!.cameraPos + m_CameraObj.Forward * (m_Drift * t);
    }

    /// <summary>The close button's tap: the card goes, then the network says it closed.</summary>
    public void Close()
    {
        if (!_ended || SceneObject.IsDestroyed) return;
        SceneObject.Destroy();
        _closed?.Invoke();
    }
}

/// <summary>The second network's strip: its moon swings to and fro beside the name unless the strip is paused.</summary>
public sealed class HouseStrip : Behaviour
{
    public SceneObject? m_MoonObj;
    /// <summary>How far the moon swings each way from where it stands, in canvas units.</summary>
    public float m_Swing = 40f;
    /// <summary>Seconds for one swing there and back.</summary>
    public float m_Period = 6f;
    public bool Paused { get; set; }

    private Vector3 _home;
    private float _phase;

    protected override void Awake() => _home = m_MoonObj?.LocalPosition ?? Vector3.Zero;

    protected override void Update(float dt)
    {
        if (Paused || m_MoonObj == null || m_Period <= 0f) return;
        _phase = (_phase + dt / m_Period) % 1f;
        m_MoonObj.LocalPosition = _home + new Vector3(m_Swing * MathF.Sin(_phase * 2f * MathF.PI), 0, 0);
    }
}
