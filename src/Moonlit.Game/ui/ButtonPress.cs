using System.Numerics;
using Moonlit.Platform;

namespace Moonlit.Game.UI;

/// <summary>The press animation of buttons and boards: a short punch, the action when it settles.</summary>
public static class ButtonPress
{
    public const float Duration = 0.2f;
    public const float BoardPunch = 0.5f;
    public const float TitlePunch = 0.2f;

    /// <summary>Punches target (the owner's own object when null), then runs done.</summary>
    public static void Punch(Behaviour owner, SceneObject? target, float strength, Action done, float seconds = Duration)
    {
        var o = target ?? owner.SceneObject;
        owner.Engine.Tweens.PunchScale(o, new Vector3(strength), seconds, 1, 0f).OnComplete(done);
    }
}
