
namespace Moonlit.Game.Hints;

/// <summary>
/// Picks the hint for the first unsolved step, from progress alone (never from the current screen): a step is open
/// while its event is OFF, or, for a pick-up step, while its item was never found.
/// </summary>
public static class HintSelection
{
    /// <summary>One step of the order: an event that must be ON, or an item that must have been found.</summary>
    public readonly record struct Rule(int EventNo, int ItemNo, int HintNo)
    {
        public bool IsItem => ItemNo >= 0;

        public bool IsOpen => IsItem ? Progress.ItemIs(ItemNo, Const.ItemInfo.NO_ITEM) : Progress.IsOff(EventNo);
    }

    private static Rule E(int eventNo) => new(eventNo, -1, eventNo);
    private static Rule I(int itemNo, int hintNo) => new(-1, itemNo, hintNo);

    /// <summary>The steps in the order the player meets them; each needs only steps before it.</summary>
    public static readonly IReadOnlyList<Rule> Order = new[]
    {
        E(1), E(2), E(3), E(4), E(5), E(6), E(7), E(8), E(9), E(10), E(11), E(12), E(13), E(14), E(15), E(16), E(17),
        E(18), E(19), E(20), E(21), I(Const.Item.KOSEN, 61), E(22), E(23), E(24), E(25), E(27), E(28), E(29), E(30),
        E(31), E(32), E(39), E(40), E(34), E(35), E(36), E(37), E(41), E(42), E(43), E(44), E(45), E(46), E(47), E(49),
        E(50), I(Const.Item.MAKIMONO, 62), E(51), I(Const.Item.LAST_KEY, 63), E(52), E(53), E(26), E(54), E(55), E(56),
        E(57), E(59), E(60),
    };

    /// <summary>The first open step, or null once every step is done.</summary>
    public static Rule? FirstOpen()
    {
        foreach (var rule in Order)
            if (rule.IsOpen) return rule;
        return null;
    }

    /// <summary>The hint number of the first open step; 0 when nothing is left.</summary>
    public static int SelectHintNo() => FirstOpen()?.HintNo ?? 0;
}
