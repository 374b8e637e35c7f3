using System.Collections;
using Moonlit.Platform;
using Moonlit.Platform.Sequences;

namespace Moonlit.Game.UI;

/// <summary>The clear screen's congratulation: the text, or its Arabic picture.</summary>
public sealed class ClearObj : Behaviour
{
    public SceneObject? m_TextObj;
    public SceneObject? m_ARTextObj;

    protected override void OnEnable() => ArabicChoice.Apply(m_TextObj, m_ARTextObj);
}

/// <summary>
/// The clear screen's buttons: back to the title (after an interstitial where ads run) and the game's store page,
/// and after 4 s a request for a review unless a button is being handled.
/// </summary>
public sealed class ClearButtonObj : Behaviour
{
    public SceneObject? m_TitleImageObj;
    public SceneObject? m_ReviewImageObj;
    public bool m_OnButton;

    public const float ReviewAfterSeconds = 4f;

    protected override void OnEnable()
    {
        m_OnButton = false;
        // Without a store page for this build there is nothing to open.
        m_ReviewImageObj?.SetActive(OutboundLinks.IsSet(Build.StorePageUrl));
        StartSequence(ReviewLater());
    }

    private IEnumerator ReviewLater()
    {
        yield return Wait.Seconds(ReviewAfterSeconds);
        if (!m_OnButton) ReviewManager.Instance?.RequestReview();
    }

    public void OnGoTitleButton()
    {
        if (m_OnButton) return;
        m_OnButton = true;
        Sound.Play(Scene, Clip.SystemButtonTap);
        // The guard stays set until the clear screen is shown again.
        ButtonPress.Punch(this, m_TitleImageObj, ButtonPress.BoardPunch, () => BackToTitle.Go(this));
    }

    public void OnReviewButton()
    {
        if (m_OnButton) return;
        m_OnButton = true;
        Sound.Play(Scene, Clip.SystemButtonTap);
        ButtonPress.Punch(this, m_ReviewImageObj, ButtonPress.BoardPunch, () =>
        {
            OutboundLinks.Open(Engine, Build.StorePageUrl);
            m_OnButton = false;
        });
    }
}

/// <summary>The in-app review service; this game asks for no review prompt, so a request does nothing.</summary>
public sealed class ReviewManager : SingletonSceneBehaviour<ReviewManager>
{
    public string m_AppStoreId = "";
    public string m_PlayStoreId = "";

    public bool CanReviewInApp => false;

    /// <summary>How many times a review was asked for (nothing is shown; kept for tests and the log).</summary>
    public int Requests { get; private set; }

    public void RequestReview()
    {
        Requests++;
        Log.Info("review requested");
    }
}
