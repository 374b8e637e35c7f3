using Moonlit.Platform;

namespace Moonlit.Game.Ads;

/// <summary>
/// The banner, the interstitial and the rewarded video, over the ad network found on this object or below it
/// (the local house service on the desktop). The application controller starts it with "InitAdProc" unless the
/// build is ad-free; the boards and the way back to the title call it directly.
/// </summary>
public sealed class AdController : Behaviour
{
    /// <summary>Served test ads on every request; a setting, 32 upper-case hexadecimal digits.</summary>
    public string m_TestDeviceId = "";

    private IAdNetwork? _network;

    public IAdNetwork Network => _network ??= SceneObject.GetBehaviourInChildren<IAdNetwork>(includeInactive: true)
                                               ?? throw new InvalidOperationException("AdController has no ad network beside it");

    public ISecondBanner? SecondBanner => SceneObject.GetBehaviourInChildren<ISecondBanner>(includeInactive: true);

    private AdmobBanner? Banner => GetBehaviour<AdmobBanner>();
    private AdmobInterstitial? Interstitial => GetBehaviour<AdmobInterstitial>();
    private AdmobRewardedVideo? RewardedVideo => GetBehaviour<AdmobRewardedVideo>();

    /// <summary>No banner of either network is ever asked for on a screen this small.</summary>
    public bool IsSmallScreen => Engine.Platform.ScreenWidth <= 999 && Engine.Platform.ScreenHeight < 1000;

    public AdRequest BuildRequest() => new(new[] { m_TestDeviceId });

    protected override void Awake()
    {
        SceneObject.GetBehaviourInChildren<IMediationNetwork>(includeInactive: true)?.Initialize();
        Log.Info("AdController: mediation initialized");
    }

    protected override void Start() => Network.Initialize(() => { });

    public void InitAdProc()
    {
        Interstitial?.RequestInterstitial();
        RewardedVideo?.RequestRewardedVideo();
        if (IsSmallScreen) return;
        Banner?.RequestBanner();
        SecondBanner?.Show();
    }

    public void ShowMovieAds() => RewardedVideo?.ShowRewardedVideo(Const.RewardedVideoType.HINT);
    public void ShowMovieAdsForAnswer() => RewardedVideo?.ShowRewardedVideo(Const.RewardedVideoType.ANSWER);
    public void ShowMovieInterstitialAds() => Interstitial?.ShowInterstitial();

    public void DeleteAdBanner()
    {
        if (IsSmallScreen) return;
        Banner?.DestroyAdmobBanner();
        SecondBanner?.Pause();
        SecondBanner?.Hide();
    }

    public void DispAdBanner()
    {
        if (IsSmallScreen) return;
        Banner?.RequestBanner();
        SecondBanner?.Show();
        SecondBanner?.Resume();
    }
}

/// <summary>What the three ad units share: their unit ids, the test switch and the retry 60 s after a failed load.</summary>
public abstract class AdUnit : Behaviour
{
    public const float RetrySeconds = 60f;

    public bool m_OnTest = true;
    public string m_TestAdUnitId = "";
    /// <summary>For the other phone platform; this build never uses it.</summary>
    public string m_TestAdUnitIdiOS = "";
    public bool m_OnRetry;
    public float m_RetryTimer;

    protected AdController Controller => GetBehaviour<AdController>()
                                         ?? throw new InvalidOperationException($"{GetType().Name} has no AdController beside it");

    /// <summary>The production unit id of this unit.</summary>
    protected abstract string ProductionUnitId { get; }

    protected string UnitId => m_OnTest ? m_TestAdUnitId : ProductionUnitId;

    protected void OnFailedToLoad(string message)
    {
        m_RetryTimer = 0f;
        m_OnRetry = true;
    }

    protected override void Update(float dt)
    {
        if (!m_OnRetry) return;
        m_RetryTimer += dt;
        if (m_RetryTimer <= RetrySeconds) return;
        m_OnRetry = false;
        Retry();
    }

    protected abstract void Retry();
}

public sealed class AdmobBanner : AdUnit
{
    public string m_Android_Banner_adUnitId = "";
    public string m_iOS_Banner_adUnitId = "";
    public IBannerAd? bannerView;

    protected override string ProductionUnitId => m_Android_Banner_adUnitId;

    public void RequestBanner()
    {
        // A banner still standing would stay on screen under the new one.
        bannerView?.Destroy();
        bannerView = Controller.Network.CreateBanner(UnitId);
        bannerView.FailedToLoad += OnFailedToLoad;
        bannerView.Load(Controller.BuildRequest());
    }

    public void DestroyAdmobBanner()
    {
        bannerView?.Destroy();
        bannerView = null;
    }

    protected override void Retry() => RequestBanner();
}

public sealed class AdmobInterstitial : AdUnit
{
    public string m_Android_Interstitial_adUnitId = "";
    public string m_iOS_Interstitial_adUnitId = "";
    public IInterstitialAd? interstitial;
    public bool is_close_interstitial;

    protected override string ProductionUnitId => m_Android_Interstitial_adUnitId;

    public void RequestInterstitial()
    {
        if (is_close_interstitial) interstitial?.Destroy();
        interstitial = Controller.Network.CreateInterstitial(UnitId);
        interstitial.FailedToLoad += OnFailedToLoad;
        interstitial.Closed += OnClosed;
        interstitial.Load(Controller.BuildRequest());
        is_close_interstitial = false;
    }

    public void ShowInterstitial()
    {
        if (interstitial is not { IsLoaded: true }) return;
        Controller.DeleteAdBanner();
        Gameplay.MusicOff(Scene);
        interstitial.Show();
    }

    private void OnClosed()
    {
        is_close_interstitial = true;
        RequestInterstitial();
        // The interstitial stands before the title, which has no music: only play comes back to it.
        if (Progress.Screen != 0) Gameplay.MusicOn(Scene);
        Controller.DispAdBanner();
    }

    protected override void Retry()
    {
        is_close_interstitial = true;
        RequestInterstitial();
    }
}

public sealed class AdmobRewardedVideo : AdUnit
{
    public string m_Android_RewardedVideo_adUnitId = "";
    public string m_iOS_RewardedVideo_adUnitId = "";
    public string adUnitId = "";
    public AdRequest? request;
    public IRewardedVideoAd? rewardBasedVideo;
    public int m_PlayVideoType;

    protected override string ProductionUnitId => m_Android_RewardedVideo_adUnitId;

    public void RequestRewardedVideo()
    {
        if (rewardBasedVideo == null)
        {
            rewardBasedVideo = Controller.Network.RewardedVideo;
            rewardBasedVideo.Loaded += () => Log.Info("*** Loaded ***");
            rewardBasedVideo.FailedToLoad += message =>
            {
                Log.Info("*** FailedToLoad ***");
                Log.Info("HandleRewardBasedVideoFailedToLoad event received with message: " + message);
                OnFailedToLoad(message);
            };
            rewardBasedVideo.Started += () => Gameplay.MusicOff(Scene);
            rewardBasedVideo.Rewarded += _ => OnRewarded();
            rewardBasedVideo.Closed += OnClosed;
        }
        adUnitId = UnitId;
        request = Controller.BuildRequest();
        rewardBasedVideo.Load(request, adUnitId);
    }

    public void ShowRewardedVideo(int type)
    {
        m_PlayVideoType = type;
        if (rewardBasedVideo is not { IsLoaded: true })
        {
            Ui.ShowAdErrorBoard(Scene);
            return;
        }
        Controller.DeleteAdBanner();
        rewardBasedVideo.Show();
    }

    // One reward opens one board; nothing is kept, so the next hint asks for a video again.
    private void OnRewarded()
    {
        if (m_PlayVideoType == Const.RewardedVideoType.HINT) Ui.ShowHintBoard(Scene);
        else if (m_PlayVideoType == Const.RewardedVideoType.ANSWER) Ui.ShowAnswerBoard(Scene);
    }

    private void OnClosed()
    {
        Gameplay.MusicOn(Scene);
        Controller.DispAdBanner();
        if (rewardBasedVideo is { IsLoaded: false } && request != null) rewardBasedVideo.Load(request, adUnitId);
    }

    protected override void Retry() => RequestRewardedVideo();
}
