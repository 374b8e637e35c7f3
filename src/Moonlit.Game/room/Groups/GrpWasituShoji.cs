/*
 * Passes the state of one event to both screens by message: SetInitProc poses them at once on a
 * restore, while OpenShoji starts the visible slide.
 */
using Moonlit.Platform;

namespace Moonlit.Game.Room;

/// <summary>The Japanese room's two sliding screens, open from event 7.</summary>
public class GrpWasituShoji : Behaviour
{
    public SceneObject? m_ShojiRObj;
    public SceneObject? m_ShojiLObj;

    protected override void Awake()
    {
        m_ShojiRObj = SceneObject.Find("wasitu_shojiR");
        m_ShojiLObj = SceneObject.Find("wasitu_shojiL");
    }

    public void SetInitProc()
    {
        bool open = Progress.IsOn(Const.Event.SHIKAKE7);
        var message = open ? "OpenStateHikidashi" : "CloseStateHikidashi";
        Send(m_ShojiRObj, message);
        Send(m_ShojiLObj, message);
    }

    public void OpenShoji()
    {
        // HikidashiController ignores this when already open, so repeating it is harmless.
        Send(m_ShojiRObj, "OpenHikidashi");
        Send(m_ShojiLObj, "OpenHikidashi");
    }
}
