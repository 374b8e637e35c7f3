using Moonlit.Platform;

namespace Moonlit.Game.Tests.Screens;

/// <summary>Plays the item-use screens: hold and select items, enter a screen, tap, follow the chain of screens.</summary>
internal sealed class ItemUsePlay : IDisposable
{
    public readonly GameHost Host;
    /// <summary>Every screen the player stood on since the last <see cref="Enter"/>, in order.</summary>
    public readonly List<int> Visited = new();

    public ItemUsePlay()
    {
        Host = GameHost.CreateHeadless(new HostOptions { NoAds = true, TraceMessages = true });
        Host.RunUntilTitle();
        ToTag("UIController", "DispGameScene");
        Host.Step(0.1f);
    }

    public void Dispose() => Host.Dispose();

    public void ToTag(string tag, string message) => Host.Engine.Messages.SendToTag(Host.Engine.Scene, tag, message);
    public void ToTag<T>(string tag, string message, T arg) => Host.Engine.Messages.SendToTag(Host.Engine.Scene, tag, message, arg);

    public static void Events(params int[] on)
    {
        foreach (var e in on) ApplicationController.eventInfo[e] = Const.EventInfo.ON;
    }

    /// <summary>Puts the items into the bar as a pick-up would (without the zoom board).</summary>
    public void Hold(params int[] items)
    {
        foreach (var i in items) ToTag("ItemController", "GetItemProc", i);
    }

    /// <summary>Selects a held item by tapping its slot, as the player does.</summary>
    public void Select(int item)
    {
        int slot = Array.IndexOf(ApplicationController.itemTBL, item);
        Assert.True(slot >= 0, "item " + item + " is not held");
        if (!Selected(item)) ToTag("ItemController", "ItemButtonProc", slot);
        Assert.True(Selected(item));
    }

    /// <summary>Closes the zoom board a pick-up opened, with its close button.</summary>
    public void CloseZoomBoard()
    {
        var board = Host.Engine.Scene.FindWithTag("ZoomItemBoard");
        Assert.NotNull(board);
        Host.Engine.Messages.Send(board, "OnCloseButton");
        Run(0.5f);
        Assert.Null(Host.Engine.Scene.FindWithTag("ZoomItemBoard"));
    }

    public static bool Selected(int item) => ApplicationController.itemInfo[item] == Const.ItemInfo.SELECT_ITEM;
    public static int State(int item) => ApplicationController.itemInfo[item];
    public static bool InBar(int item) => ApplicationController.itemTBL.Contains(item);
    public static bool On(int e) => ApplicationController.eventInfo[e] == Const.EventInfo.ON;

    public bool Saved(int e) => Host.Preferences.GetString("EventInfo").ElementAtOrDefault(e) == '1';

    /// <summary>Moves to the screen and waits until its camera has arrived.</summary>
    public void Enter(int screenNo)
    {
        ToTag("PanelWall", "OnScreenButton", screenNo);
        Assert.Equal(screenNo, Host.NowScreen);
        Visited.Clear();
        Visited.Add(screenNo);
        Run(1f);
        Assert.False(ApplicationController.onMoveLock);
    }

    public void Tap(string id)
    {
        Assert.True(Host.Tap(id), id + " is not tappable");
        Host.Step(1f / 60f);
        Note();
    }

    /// <summary>Runs frame by frame, noting every screen passed through.</summary>
    public void Run(float seconds)
    {
        for (float t = 0; t < seconds; t += 1f / 60f)
        {
            Host.Step(1f / 60f);
            Note();
        }
    }

    /// <summary>Runs until the player stands on the screen and its camera has arrived.</summary>
    public void RunTo(int screenNo, float maxSeconds = 15f)
    {
        for (float t = 0; t < maxSeconds && Host.NowScreen != screenNo; t += 1f / 60f)
        {
            Host.Step(1f / 60f);
            Note();
        }
        Assert.True(Host.NowScreen == screenNo, $"stuck on {Host.NowScreen}; passed {string.Join(" ", Visited)}");
        Run(1f);
    }

    private void Note()
    {
        if (Visited.Count == 0 || Visited[^1] != Host.NowScreen) Visited.Add(Host.NowScreen);
    }

    public int Sounds(string sound) => Host.Sounds.Count(s => s == sound);

    public bool WorldShown(string path) => Host.Find("RoomController/Room/" + path)!.ActiveSelf;

    public bool ItemBarShown() =>
        Host.Engine.Scene.FindWithTag("ItemController")!.GetBehaviour<Moonlit.Game.Items.ItemController>()!.m_ItemCameraObj!.ActiveSelf;

    public SceneObject Camera => Host.Engine.Scene.FindWithTag("MainCamera")!;

    public int Tagged(string tag) => Host.Engine.Scene.FindAllWithTag(tag).Count;

    public T Behaviour<T>(string tag) where T : class => Host.Engine.Scene.FindWithTag(tag)!.GetBehaviour<T>()!;
}
