using System.Numerics;
using Moonlit.Platform;

namespace Moonlit.Game.Screens;

/// <summary>Press effect of a puzzle button: the face sinks while the pointer is down.</summary>
public class ShikakeButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public SceneObject? m_Obj;

    private static readonly Vector3 Pressed = new(2f, -2f, 0f);

    public void OnPointerDown()
    {
        if (m_Obj != null) m_Obj.LocalPosition = Pressed;
    }

    public void OnPointerUp()
    {
        if (m_Obj != null) m_Obj.LocalPosition = Vector3.Zero;
    }
}
