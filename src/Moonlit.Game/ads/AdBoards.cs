using Moonlit.Game.UI;
using Moonlit.Platform;

namespace Moonlit.Game.Ads;

/// <summary>
/// What the ad boards share: one press at a time (every press ends with the board destroyed, so the guard is
/// never cleared), a tap sound and a punch of the button before its action.
/// </summary>
public abstract class AdBoard : Behaviour
{
    public SceneObject? m_CloseButtonObj;
    public bool m_OnButton;

    protected void Press(SceneObject? button, Action? action)
    {
        if (m_OnButton) return;
        Sound.Play(Scene, Clip.SystemButtonTap);
        m_OnButton = true;
        ButtonPress.Punch(this, button, ButtonPress.BoardPunch, () =>
        {
            action?.Invoke();
            SceneObject.Destroy();
        });
    }

    public void OnCloseButton() => Press(m_CloseButtonObj, null);

    /// <summary>The ad controller, called directly as the boards do; null (and logged) when the scene has none.</summary>
    protected AdController? Ads
    {
        get
        {
            var ads = FindWithTag("AdController")?.GetBehaviour<AdController>();
            if (ads == null) Log.Error($"{GetType().Name}: no AdController in the scene");
            return ads;
        }
    }
}

/// <summary>
/// Asks whether to watch a video for a hint (or an answer): the confirm plays the rewarded video, or opens the
/// board at once in development builds and ad-free builds.
/// </summary>
public abstract class WatchAdsBoardBase : AdBoard
{
    public SceneObject? m_CheckButtonObj;
    public SceneObject? m_TextObj;
    public SceneObject? m_ARTextImageObj;
    public SceneObject? m_NetTextObj;
    public SceneObject? m_ARNetTextImageObj;

    /// <summary>Opens the board a video would have led to.</summary>
    protected abstract void OpenBoard();
    protected abstract void ShowVideo(AdController ads);

    protected override void Awake()
    {
        ArabicChoice.Apply(m_TextObj, m_ARTextImageObj);
        ArabicChoice.Apply(m_NetTextObj, m_ARNetTextImageObj);
    }

    public void OnCheckButton() => Press(m_CheckButtonObj, () =>
    {
        if (Engine.Platform.DevelopmentBuild || Build.NoAds) OpenBoard();
        else if (Ads is { } ads) ShowVideo(ads);
    });
}

public sealed class WatchAdsBoard : WatchAdsBoardBase
{
    protected override void OpenBoard() => Ui.ShowHintBoard(Scene);
    protected override void ShowVideo(AdController ads) => ads.ShowMovieAds();
}

public sealed class WatchAdsAnswerBoard : WatchAdsBoardBase
{
    protected override void OpenBoard() => Ui.ShowAnswerBoard(Scene);
    protected override void ShowVideo(AdController ads) => ads.ShowMovieAdsForAnswer();
}

/// <summary>No video to watch: says so, and to try again later.</summary>
public sealed class ErrorMovieAdBoard : AdBoard
{
    public SceneObject? m_Text1Obj;
    public SceneObject? m_Text2Obj;
    public SceneObject? m_ARTextImage1Obj;
    public SceneObject? m_ARTextImage2Obj;

    protected override void Awake()
    {
        ArabicChoice.Apply(m_Text1Obj, m_ARTextImage1Obj);
        ArabicChoice.Apply(m_Text2Obj, m_ARTextImage2Obj);
    }
}
