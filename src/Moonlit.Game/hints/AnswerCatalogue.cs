/*
 * Pairs each world-changing answer with the effects its pages need. PagedHint reads Effects and
 * runs the entries in array order: BackUp before the first page, Page with the 1-based number
 * whenever a page is shown, Restore when the answer closes. The effects keep their recorded state
 * between those calls, so Effects must return the same objects each time. An effect acts only on
 * pages it names, so a door, colour or turn stays as it is until another page or the closing
 * changes it.
 */
using System.Numerics;
using static Moonlit.Game.Const.Item;

namespace Moonlit.Game.Hints;

// The answers whose pages change the world; every other answer is camera pages alone (AnswerBase). Each sets the
// world to the solution for its pages and gives it back its own state when it closes.

public sealed class Answer2 : AnswerBase { protected override HintEffect[] Effects { get; } = { WorldMessages.ForWhole("GrpSunadokei", "SetSunadokeiForAnswer", "SetInitProc") }; }
public sealed class Answer3 : AnswerBase { protected override HintEffect[] Effects { get; } = { WorldMessages.ForWhole("GrpWagashiIre", "SetDialKaijo", "SetInitProc") }; }
public sealed class Answer4 : AnswerBase { protected override HintEffect[] Effects { get; } = { WorldMessages.ForWhole("GrpTana9masu", "OpenTobira6ForHint", "RestoreTobira6") }; }
public sealed class Answer6 : AnswerBase { protected override HintEffect[] Effects { get; } = { WorldMessages.ForWhole("GrpTana9masu", "OpenTobira7ForHint", "RestoreTobira7") }; }

/// <summary>The planisphere's outer ring, middle ring and inner disk shown at one lamp's setting on page 4.</summary>
public abstract class SeizabanAnswer(float outer, float middle, float inner) : AnswerBase
{
    /// <summary>
    /// Angles pair with names by position: outer turns seizaban_disk1, middle seizaban_disk2, inner
    /// set_item_seizaban_parts. Stepping back from page 4 leaves them turned, since only Restore
    /// puts the recorded rotations back.
    /// </summary>
    private readonly HintEffect[] _effects =
        { new TurnsOnPages("GrpSeizaban", "seizaban_disk1", "seizaban_disk2", "set_item_seizaban_parts").OnPage(4, outer, middle, inner) };

    /// <summary>
    /// Building a new array on each read would hand Restore an effect with an empty m_Obj, and the
    /// disks would stay turned.
    /// </summary>
    protected override HintEffect[] Effects => _effects;
}
public sealed class Answer17() : SeizabanAnswer(180, 0, 270);
public sealed class Answer18() : SeizabanAnswer(90, 270, 180);
public sealed class Answer19() : SeizabanAnswer(270, 90, 0);

public sealed class Answer24 : AnswerBase { protected override HintEffect[] Effects { get; } = { new ItemsOnPage(5, false, new HintItem(SCRATCH_CARD_SCRATCHED, Vector3.Zero, 1f)) }; }

public sealed class Answer29 : AnswerBase
{
    /// <summary>
    /// Page 4 has no turns of its own: coming from page 3 it shows 90, 0, 0, 0, and stepping back
    /// from page 5 it shows 90, 270, 180, 0.
    /// </summary>
    protected override HintEffect[] Effects { get; } =
    {
        WorldMessages.ForWhole("GrpTana9masu", "OpenTobira3ForHint", "RestoreTobira3"),
        new TurnsOnPages("GrpTana9masu", "shikake_hako2_panel1", "shikake_hako2_panel2", "shikake_hako2_panel3", "shikake_hako2_panel4")
            .OnPage(3, 90, 0, 0, 0).OnPage(5, 90, 270, 180, 0),
    };
}

/// <summary>The three lanterns: the stars through the telescope, their colours, then each lantern tapped to its colour.</summary>
public sealed class Answer44 : AnswerBase
{
    /// <summary>
    /// Pages 8 and 12 send nothing and keep the colours already set. Pages 9 and 13 repeat
    /// SetToroColorShiroForHint so that stepping back from 10 or 14 undoes the colour just given;
    /// without it lantern 1 would still be yellow on page 9.
    /// </summary>
    protected override HintEffect[] Effects { get; } =
    {
        new Vignette(offPage: 2, onPage: 1),
        new WorldMessages("GrpToroTobira")
            .OnPage(2, "SetUnlockToroColor").OnPage(3, "SetToroColorAllShiroForHint")
            .OnPage(5, "SetToroColorShiroForHint", 0).OnPage(6, "SetToroColorBlue", 0)
            .OnPage(7, "SetToroColorShiroForHint", 1).OnPage(9, "SetToroColorShiroForHint", 1).OnPage(10, "SetToroColorYellow", 1)
            .OnPage(11, "SetToroColorShiroForHint", 2).OnPage(13, "SetToroColorShiroForHint", 2).OnPage(14, "SetToroColorRed", 2)
            .AtClose("SetLockToroColor"),
    };
}

public sealed class Answer49 : AnswerBase { protected override HintEffect[] Effects { get; } = { new ItemsOnPage(1, true, new HintItem(OUGI, new(0, -0.038f, 0), 1f)) }; }

/// <summary>The door order: the scroll both ways, each mask lifted from its door, then the five doors in order.</summary>
public sealed class Answer53 : AnswerBase
{
    /// <summary>
    /// Because a rotation is given, Info() raises its last flag and (0, 180, 90) replaces the
    /// item's own zoom turn.
    /// </summary>
    private static readonly HintItem TurnedScroll = new HintItem(MAKIMONO_OPEN, new(0.002f, -0.0148f, 0), 1f, new Vector3(0, 180, 90));

    /// <summary>
    /// Pages 15 to 18 each open one door and close the one the next page opens, so stepping back
    /// from 16 to 15 shuts door 6 again. Going forward from 14, the doors open in the order 1, 6,
    /// 7, 3, 8. The scroll is listed for each page that shows it because ShowPage clears the zoom
    /// slot at every turn.
    /// </summary>
    protected override HintEffect[] Effects { get; } =
    {
        new MasksAtHome(),
        new WorldMessages("GrpTana9masu")
            .OnPage(1, ShelfDoors.CloseAll()).OnPage(14, ShelfDoors.CloseAll())
            .OnPage(4, "CloseTobira1ForHint").OnPage(5, "OpenTobira1ForHint").OnPage(7, "OpenTobira1ForHint")
            .OnPage(9, "CloseTobira1ForHint", "CloseTobira8ForHint").OnPage(10, "OpenTobira8ForHint").OnPage(12, "OpenTobira8ForHint")
            .OnPage(15, "OpenTobira1ForHint", "CloseTobira6ForHint").OnPage(16, "OpenTobira6ForHint", "CloseTobira7ForHint")
            .OnPage(17, "OpenTobira7ForHint", "CloseTobira3ForHint").OnPage(18, "OpenTobira3ForHint", "CloseTobira8ForHint")
            .OnPage(19, "OpenTobira8ForHint")
            .AtClose(ShelfDoors.RestoreAll()),
        new WorldMessages("RoomController")
            .OnPage(6, "SetOmenSiro").OnPage(7, "DispHintOmenSiro").OnPage(8, "SetOmenSiro")
            .OnPage(11, "SetOmenKiro").OnPage(12, "DispHintOmenKiro").OnPage(13, "SetOmenKiro"),
        new ItemsOnPage(2, true, new HintItem(MAKIMONO_OPEN, new(-0.01f, -0.0208f, 0), 1f)),
        new ItemsOnPage(3, true, TurnedScroll),
        new ItemsOnPage(8, true, TurnedScroll),
        new ItemsOnPage(13, true, TurnedScroll),
    };
}

public sealed class Answer59 : AnswerBase
{
    protected override HintEffect[] Effects { get; } = { new ItemsOnPage(1, true, new HintItem(LAST_KEY, new(0.0147f, -0.0244f, 0), 1f, new Vector3(0, 180, 0))) };
}
