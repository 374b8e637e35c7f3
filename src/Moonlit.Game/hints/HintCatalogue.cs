/*
 * Pairs each world-changing hint with the effects its pages need. PagedHint runs BackUp on every
 * entry before the first page and Page at each page shown, and the board's closing sends
 * RestoreSceneObject, which runs Restore. Item effects have no Restore of their own: ShowPage
 * clears the zoom slot and backdrop before applying a page, and the board clears them once more on
 * closing. Door and vignette changes do carry over from page to page.
 */
using System.Numerics;
using static Moonlit.Game.Const.Item;

namespace Moonlit.Game.Hints;

// The hints whose pages change the world; every other hint is camera pages alone (HintBase). Item places are
// local to the zoom slot; page numbers are the ones shown on the pages.

public sealed class Hint4 : HintBase { protected override HintEffect[] Effects { get; } = { WorldMessages.ShelfDoor(6) }; }
/// <summary>
/// Door 7 gets CloseTobira7ForHint on page 1, OpenTobira7ForHint on page 2 and RestoreTobira7 at
/// closing; a later page would keep it open.
/// </summary>
public sealed class Hint6 : HintBase { protected override HintEffect[] Effects { get; } = { WorldMessages.ShelfDoor(7) }; }
public sealed class Hint29 : HintBase { protected override HintEffect[] Effects { get; } = { WorldMessages.ShelfDoor(3) }; }

/// <summary>
/// With backdrop false the model lies straight over the page's camera view, at 0.7 on all three
/// axes and in its own zoom turn. The page number must lie within m_ScreenNo's length, or the item
/// never shows and nothing is logged.
/// </summary>
public sealed class Hint8 : HintBase { protected override HintEffect[] Effects { get; } = { new ItemsOnPage(3, false, new HintItem(TERUTERU_BOZU, new(0.0349f, -0.0244f, 0), 0.7f)) }; }
public sealed class Hint9 : HintBase { protected override HintEffect[] Effects { get; } = { new ItemsOnPage(2, false, new HintItem(HEYA_KEY, new(0.0339f, -0.04f, 0), 0.8f)) }; }
public sealed class Hint15 : HintBase { protected override HintEffect[] Effects { get; } = { new ItemsOnPage(2, false, new HintItem(SEIZABAN_PARTS, new(-0.0324f, -0.0606f, 0), 0.6f)) }; }
public sealed class Hint20 : HintBase { protected override HintEffect[] Effects { get; } = { new ItemsOnPage(2, false, new HintItem(SIGAISEN_LIGHT, new(0.0349f, -0.0535f, 0), 0.7f)) }; }
public sealed class Hint22 : HintBase
{
    protected override HintEffect[] Effects { get; } =
        { new ItemsOnPage(1, true, new HintItem(SCRATCH_CARD, Vector3.Zero, 1f), new HintItem(KOSEN, new(0.0407f, -0.0629f, -0.0491f), 0.5f)) };
}
public sealed class Hint24 : HintBase { protected override HintEffect[] Effects { get; } = { new ItemsOnPage(4, true, new HintItem(SCRATCH_CARD_SCRATCHED, Vector3.Zero, 1f)) }; }
public sealed class Hint25 : HintBase { protected override HintEffect[] Effects { get; } = { new ItemsOnPage(2, false, new HintItem(BARL, new(0.0421f, -0.0188f, 0), 1f)) }; }
public sealed class Hint30 : HintBase { protected override HintEffect[] Effects { get; } = { new ItemsOnPage(2, false, new HintItem(CRANK_HANDLE, new(0.0223f, -0.0621f, 0), 0.7f)) }; }
public sealed class Hint35 : HintBase
{
    protected override HintEffect[] Effects { get; } =
        { new ItemsOnPage(1, true, new HintItem(TURIZAO, new(-0.0293f, -0.0322f, 0), 1f), new HintItem(JISHAKU, new(0.0407f, -0.0629f, -0.0491f), 0.5f)) };
}
public sealed class Hint36 : HintBase
{
    /// <summary>
    /// RiverSparkles has its page numbers fixed inside: no glint on page 1, the surface on 2, the
    /// bed on 3. Moving this hint's pages means changing that effect as well as the 3 given here.
    /// </summary>
    protected override HintEffect[] Effects { get; } =
        { new RiverSparkles(), new ItemsOnPage(3, false, new HintItem(TURIZAO_JISHAKU, new(0.0178f, -0.0508f, 0), 1f)) };
}
public sealed class Hint37 : HintBase { protected override HintEffect[] Effects { get; } = { new ItemsOnPage(3, false, new HintItem(KAGO_KEY, new(0.0384f, -0.0501f, 0), 0.7f)) }; }
public sealed class Hint39 : HintBase { protected override HintEffect[] Effects { get; } = { new ItemsOnPage(2, false, new HintItem(CANDLE3, new(0.0402f, -0.0555f, 0), 0.7f)) }; }

/// <summary>The candle still held, lit first: the lit one, else the second, else the last.</summary>
public abstract class CandleHint : HintBase
{
    /// <summary>
    /// The order is the priority, and progress is read again each time page 3 is shown. With
    /// CANDLE3_FIRE and CANDLE2 both at DELETE_ITEM, CANDLE1 is shown; it is also the fallback when
    /// all three are used up, so the page is never without a candle.
    /// </summary>
    protected override HintEffect[] Effects { get; } =
    {
        new ItemByStateOnPage(3, new HintItem(CANDLE3_FIRE, new(0.0398f, 0.0026f, 0), 0.7f), new HintItem(CANDLE2, new(0.0444f, 0.0012f, 0), 0.7f),
            new HintItem(CANDLE1, new(0.0349f, 0.0054f, 0), 0.7f)),
    };
}
/// <summary>
/// The hint number plays no part in the choice of candle, so hints 40 to 42 show the same one for
/// the same progress.
/// </summary>
public sealed class Hint40 : CandleHint { }
public sealed class Hint41 : CandleHint { }
public sealed class Hint42 : CandleHint { }

public sealed class Hint43 : HintBase { protected override HintEffect[] Effects { get; } = { new Vignette(offPage: 1, onPage: 2) }; }
/// <summary>
/// The board has already hidden the vignette on opening, so page 1 needs no entry. The off on page
/// 2 matters when stepping back from page 3, which would otherwise leave it showing.
/// </summary>
public sealed class Hint44 : HintBase { protected override HintEffect[] Effects { get; } = { new Vignette(offPage: 2, onPage: 3) }; }
public sealed class Hint47 : HintBase { protected override HintEffect[] Effects { get; } = { new ItemsOnPage(2, false, new HintItem(KOSEN, new(0.0349f, 0.0175f, 0), 0.6f)) }; }
public sealed class Hint49 : HintBase { protected override HintEffect[] Effects { get; } = { new ItemsOnPage(3, true, new HintItem(OUGI, new(0, -0.038f, 0), 1f)) }; }

/// <summary>The fried tofu still held: the second piece, else the first.</summary>
public abstract class TofuHint : HintBase
{
    /// <summary>
    /// ABURAAGE1 must stay last: it is shown once ABURAAGE2 is used up, even if it is used up
    /// itself.
    /// </summary>
    protected override HintEffect[] Effects { get; } =
        { new ItemByStateOnPage(3, new HintItem(ABURAAGE2, new(0.04f, 0.0029f, 0), 0.7f), new HintItem(ABURAAGE1, new(0.0392f, 0.0135f, 0), 0.7f)) };
}
public sealed class Hint50 : TofuHint { }
public sealed class Hint51 : TofuHint { }

public sealed class Hint52 : HintBase { protected override HintEffect[] Effects { get; } = { new ItemsOnPage(1, true, new HintItem(MAKIMONO, new(0, -0.0153f, 0), 1f)) }; }
public sealed class Hint53 : HintBase
{
    /// <summary>
    /// The doors are closed once at opening, not per page, so all five stay shut throughout. Both
    /// effects do their work in BackUp and Restore, in list order: doors first, then masks.
    /// MasksAtHome records where the masks stand before it hangs them, which lets closing return
    /// them to a swung-aside position.
    /// </summary>
    protected override HintEffect[] Effects { get; } =
    {
        new WorldMessages("GrpTana9masu").AtOpen(ShelfDoors.CloseAll()).AtClose(ShelfDoors.RestoreAll()),
        new MasksAtHome(),
        new ItemsOnPage(2, true, new HintItem(MAKIMONO_OPEN, new(-0.01f, -0.0208f, 0), 1f)),
    };
}
public sealed class Hint54 : HintBase { protected override HintEffect[] Effects { get; } = { new ItemsOnPage(3, false, new HintItem(ITA, new(-0.0294f, 0.0193f, 0), 0.7f)) }; }
public sealed class Hint55 : HintBase { protected override HintEffect[] Effects { get; } = { new ItemsOnPage(3, false, new HintItem(HAMMER, new(0.0332f, -0.0336f, 0), 0.8f)) }; }
public sealed class Hint56 : HintBase { protected override HintEffect[] Effects { get; } = { new ItemsOnPage(3, false, new HintItem(BAKETU, new(0.0373f, -0.0516f, 0), 0.6f)) }; }
public sealed class Hint59 : HintBase { protected override HintEffect[] Effects { get; } = { new ItemsOnPage(3, true, new HintItem(LAST_KEY, new(0.0117f, -0.0077f, 0), 1f)) }; }
/// <summary>
/// The same key as in Hint59, but smaller, off to one side and without the backdrop, so the page's
/// view stays visible behind it.
/// </summary>
public sealed class Hint60 : HintBase { protected override HintEffect[] Effects { get; } = { new ItemsOnPage(2, false, new HintItem(LAST_KEY, new(0.0414f, -0.0452f, 0), 0.7f)) }; }
