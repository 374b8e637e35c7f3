using Moonlit.Platform;
using static Moonlit.Game.ApplicationController;

namespace Moonlit.Game.Screens;

/// <summary>
/// Shows its children only while every listed event is ON and every other listed one is OFF. Screens are created
/// anew on each entry, so one look on the first frame is enough; a solve on the screen itself moves on anyway.
/// </summary>
public class ActiveByEvent : Behaviour
{
    public List<int> m_OnEvents = new();
    public List<int> m_OffEvents = new();

    public bool IsMet =>
        m_OnEvents.All(e => eventInfo[e] == Const.EventInfo.ON) && m_OffEvents.All(e => eventInfo[e] == Const.EventInfo.OFF);

    protected override void Start() => Apply();

    public void Apply()
    {
        bool on = IsMet;
        foreach (var child in SceneObject.Children) child.SetActive(on);
    }
}
