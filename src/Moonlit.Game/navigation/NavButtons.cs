/*
 * Turns taps on two buttons into calls elsewhere: the back button picks a screen number from the
 * event state for Wall.GoTo, the right button leaves the decision to Gameplay. Hiding either only
 * disables images, not the object.
 */
using Moonlit.Platform;

namespace Moonlit.Game.Navigation;

/// <summary>A back tap inside a screen; its target can switch once an event has happened.</summary>
public class BackButton : Behaviour, IPointerClickHandler
{
    public bool m_UseEvent;
    public int m_ScreenNo;
    public int m_EventNo;
    public int m_EventScreenNo;

    public void OnPointerClick() => OnBackButton();

    public void OnBackButton()
    {
        // With m_ScreenNo 12, m_EventNo 7 and m_EventScreenNo 15, a tap leads to 12 while event 7
        // is off, then to 15.
        int target = !m_UseEvent || Progress.IsOff(m_EventNo) ? m_ScreenNo : m_EventScreenNo;
        if (target != 0) Wall.GoTo(Scene, target);
    }

    public void HideButton() => SetImages(false);

    public void UnHideButton() => SetImages(true);

    private void SetImages(bool enabled)
    {
        var own = GetBehaviour<Image>();
        if (own != null) own.Enabled = enabled;
        var child = SceneObject.FindChild("Image")?.GetBehaviour<Image>();
        if (child != null) child.Enabled = enabled;
    }
}

/// <summary>A right-hand button that hands its tap to the game-play controller.</summary>
public class RightButton : Behaviour, IPointerClickHandler
{
    public Image? m_RightImage;

    /// <summary>
    /// An image already assigned wins over the child lookup, which may find nothing, hence the null
    /// checks below.
    /// </summary>
    protected override void Awake() => m_RightImage ??= SceneObject.FindChild("Image")?.GetBehaviour<Image>();

    public void OnPointerClick() => Gameplay.RightButton(Scene);

    public void HideButton()
    {
        if (m_RightImage != null) m_RightImage.Enabled = false;
    }

    public void UnHideButton()
    {
        if (m_RightImage != null) m_RightImage.Enabled = true;
    }
}
