using System.Collections;
using Moonlit.Platform;
using Moonlit.Platform.Sequences;

namespace Moonlit.Game.UI;

/// <summary>
/// The studio's banner: hidden until its picture has been fetched from the studio's site (or the fetch failed,
/// which leaves the built-in picture), then a tap opens the studio's page. Fetched again on every first run.
/// </summary>
public sealed class StudioBannerButton : Behaviour
{
    public RawImage? rawImage;

    protected override void Start()
    {
        rawImage = SceneObject.GetBehaviour<RawImage>();
        if (rawImage == null) return;
        rawImage.Enabled = false;
        // A build that names no studio page has nowhere for the banner to lead: it stays hidden.
        if (!OutboundLinks.IsSet(Build.DeveloperPageUrl)) return;
        StartSequence(FetchPicture());
    }

    private IEnumerator FetchPicture()
    {
        Task<byte[]> request;
        try { request = Engine.Platform.Download(Build.BannerPictureUrl); }
        catch (Exception e) { request = Task.FromException<byte[]>(e); }
        yield return Wait.Until(() => request.IsCompleted);
        if (rawImage == null || rawImage.IsDestroyed) yield break;
        if (request.IsCompletedSuccessfully && rawImage.SetPicture(request.Result))
        {
            var rect = SceneObject.GetBehaviour<UiRect>();
            if (rect != null) rect.Size = rawImage.PictureSize;
        }
        else Log.Info($"studio banner: {(request.Exception?.GetBaseException().Message ?? "not a picture")}; the built-in one shows");
        rawImage.Enabled = true;
    }

    public void OnStudioBannerButton()
    {
        if (rawImage is { Enabled: true }) OutboundLinks.Open(Engine, Build.DeveloperPageUrl);
    }
}

/// <summary>A plain button to the studio's page.</summary>
public sealed class StudioButton : BoardOpeningButton
{
    public void OnStudioButton() => Press(() => OutboundLinks.Open(Engine, Build.DeveloperPageUrl));
}

public sealed class PrivacyPolicyButton : Behaviour
{
    public void OnPrivacyPolicyButton() => OutboundLinks.Open(Engine, Build.PrivacyPolicyUrl);
}

/// <summary>The studio's account on the messaging service.</summary>
public sealed class LineButton : Behaviour
{
    public void OnLineButton() => OutboundLinks.Open(Engine, Build.LineUrl);
}

/// <summary>A banner for the studio's other titles: opens the store page of each title whose flag is set, in order.</summary>
public sealed class MyAdsBannerButton : Behaviour
{
    public bool m_OnTitle1, m_OnTitle2, m_OnTitle3, m_OnTitle4, m_OnTitle5;

    public void OnMyAdsBannerButton()
    {
        var flags = new[] { m_OnTitle1, m_OnTitle2, m_OnTitle3, m_OnTitle4, m_OnTitle5 };
        for (int i = 0; i < flags.Length; i++)
            if (flags[i]) OutboundLinks.Open(Engine, Build.SiblingStoreUrls[i]);
    }
}
