using System.Numerics;
using Moonlit.Game.Screens;
using Moonlit.Platform;

namespace Moonlit.Game.Navigation;

/// <summary>
/// A tap that just misses a thing on the current screen gives a small tap sound, so the player knows the press
/// was heard and tries a little further on; a tap on bare scenery far from everything stays silent.
/// </summary>
public sealed class MissedTapFeedback : Behaviour
{
    /// <summary>How near a thing's outline a miss counts as aimed at it, in canvas units.</summary>
    public float m_Reach = 60f;

    private InputSystem? m_Input;

    protected override void Start()
    {
        m_Input = Engine.Input;
        m_Input.Missed += OnMissed;
    }

    protected override void OnDestroy()
    {
        if (m_Input != null) m_Input.Missed -= OnMissed;
    }

    private void OnMissed(Vector2 at)
    {
        if (Progress.MoveLocked || Progress.Screen == 0) return;
        var canvas = SceneObject.GetBehaviourInChildren<Canvas>();
        if (canvas == null) return;
        float w = Engine.Platform.ScreenWidth, h = Engine.Platform.ScreenHeight;
        float scale = canvas.ScaleFactor(w, h);
        foreach (var target in canvas.SceneObject.GetBehavioursInChildren<WorldTapTarget>())
        {
            float reach = (target.m_MissReach >= 0 ? target.m_MissReach : m_Reach) * scale;
            var rect = CanvasLayout.RectOf(target.SceneObject, w, h);
            if (rect == null || target.SceneObject.GetBehaviour<Image>() is not { RaycastTarget: true }) continue;
            var min = CanvasLayout.ToScreen(rect.Value.Center - rect.Value.Size / 2, canvas, w, h);
            var max = CanvasLayout.ToScreen(rect.Value.Center + rect.Value.Size / 2, canvas, w, h);
            var lo = Vector2.Min(min, max) - new Vector2(reach);
            var hi = Vector2.Max(min, max) + new Vector2(reach);
            if (at.X < lo.X || at.X > hi.X || at.Y < lo.Y || at.Y > hi.Y) continue;
            Sound.Play(Scene, Clip.Tap);
            return;
        }
    }
}
