namespace Moonlit.Walkthrough;

/// <summary>First route whose events are all ON (On) and all OFF (Off) moves to Goto; 0 = stays.</summary>
public sealed record Route(int[] On, int[] Off, int Goto);

/// <summary>A screen's move buttons (0 = none) and where it goes by itself (-1 previous screen, -2 clear).</summary>
public sealed record ScreenNode(int No, int Left, int Right, int Back, bool BackToPrevious, int BackEvent, int BackEventScreen, int Auto);

/// <summary>A tap target: where it leads, which items it acts on when selected, and when it is shown.</summary>
public sealed record TapNode(string Id, int Screen, Route[] Routes, int[] SelItems, int[] ShownOn, int[] ShownOff);

public enum ActKind { Tap, Enter, Zoom }

public sealed record Act(ActKind Kind, string Id, int Screen, int Item)
{
    public static Act TapOn(string id, int item) => new(ActKind.Tap, id, 0, item);
    public static Act Enter(int screen) => new(ActKind.Enter, "", screen, -1);
    public static Act Zoom(string id) => new(ActKind.Zoom, id, 0, -1);
}

/// <summary>One walkthrough step: the design's final actions, the events it records and the bar after it,
/// and the open hint step before it (an event, or an item never found).</summary>
public sealed record Step(int No, string Label, Act[] Actions, int[] Events, int[] Bar, int HintEvent, int HintItem, int HintNo);

public static partial class WalkthroughData
{
    // Properties, not fields: the generated tables of the other part are built first.
    private static int[] None => Array.Empty<int>();
    private static Route[] NoRoutes => Array.Empty<Route>();
}
