using System.Numerics;
using Moonlit.Game.Screens;
using Moonlit.Game.UI;
using Moonlit.Platform;

namespace Moonlit.Game.Hints;

/// <summary>
/// The blinking marker on a hint page over the place to tap: it stands where the page's camera shows the world
/// point it marks, and hides when that point is behind the camera.
/// </summary>
public sealed class HintTapImage : Behaviour
{
    public Image? m_TapImage;
    public string m_TapSprite = "tap_on";
    public string m_TapOffSprite = "tap_off";
    public float m_Timer;
    public bool m_OnTap;
    /// <summary>The world point marked: the tap target's own aim.</summary>
    public Vector3 m_Aim;

    protected override void Awake() => m_TapImage ??= SceneObject.GetBehaviour<Image>();

    protected override void OnEnable() => TapBlink.Start(m_TapImage, m_TapOffSprite, ref m_Timer, ref m_OnTap);

    protected override void Update(float deltaTime)
    {
        TapBlink.Step(deltaTime, m_TapImage, m_TapSprite, m_TapOffSprite, ref m_Timer, ref m_OnTap);
        Place();
    }

    /// <summary>Moves the marker over its point as the main camera sees it now.</summary>
    public void Place()
    {
        var camera = FindWithTag("MainCamera")?.GetBehaviour<Camera>();
        if (camera == null) return;
        bool? seen = WorldTapTarget.PlaceOver(SceneObject, m_Aim, camera, Engine.Platform.ScreenWidth, Engine.Platform.ScreenHeight);
        if (m_TapImage != null && seen.HasValue) m_TapImage.Enabled = seen.Value;
    }
}
