using static Moonlit.Game.ApplicationController;

namespace Moonlit.Walkthrough;

/// <summary>What the player enters on a puzzle face before its final tap, worked out from the clues.</summary>
public static class PuzzleInputs
{
    private static string[] Taps(params (string Tap, int Times)[] runs) =>
        runs.SelectMany(r => Enumerable.Repeat(r.Tap, r.Times)).ToArray();

    /// <summary>Played on the final tap's screen just before it. Counted from the faces' first values: each of these
    /// puzzles is solved in the session that first shows it.</summary>
    public static readonly Dictionary<string, string[]> Before = new()
    {
        ["t260_ok"] = Taps(("t260_d1", 7), ("t260_d2", 4), ("t260_d3", 11)),
        ["t125_ok"] = Taps(("t125_w1", 4), ("t125_w2", 3), ("t125_w3", 2)),
        ["t130_ok"] = new[] { "t130_l", "t130_u", "t130_r", "t130_l", "t130_l", "t130_r" },
        ["t435_ok"] = Taps(("t435_b1", 3), ("t435_b2", 1), ("t435_b3", 2)),
        // M I N O from A A A A: the shorter way round each wheel.
        ["t215_ok"] = Taps(("t215_w1_up", 12), ("t215_w2_up", 8), ("t215_w3_up", 13), ("t215_w4_down", 12)),
        ["t415_ok"] = Taps(("t415_w1", 8), ("t415_w2", 9), ("t415_w3", 2), ("t415_w4", 4)),
        ["t115_ok"] = Taps(("t115_p1", 1), ("t115_p2", 3), ("t115_p3", 2)),
        ["t452_ok"] = new[] { "t452_r", "t452_r", "t452_l" },
        // B M Z A
        ["t425_ok"] = Taps(("t425_w1_up", 1), ("t425_w2_up", 12), ("t425_w3_down", 1)),
        ["t626_ok"] = new[] { "t626_bow", "t626_bow", "t626_clap", "t626_clap", "t626_bow" },
        ["t591_ok"] = Taps(("t591_b1", 2), ("t591_b2", 1), ("t591_b3", 4), ("t591_b4", 3)),
        // The doors must be shut when the player comes in (arriving through 100 closes them).
        ["t110_d5"] = new[] { "t110_d1", "t110_d6", "t110_d7", "t110_d3", "t110_d8" },
    };

    /// <summary>Faces that keep their setting between visits: tap until each shows the wanted value; the game checks
    /// after every tap, so these replace the step's single tap.</summary>
    public static readonly Dictionary<string, (string Tap, Func<int> Value, int Want)[]> UntilState = new()
    {
        ["t461_blue"] = Disks(2, 0, 3),
        ["t461_red"] = Disks(1, 3, 2),
        ["t461_green"] = Disks(3, 1, 0),
        // Lantern colours: 1 red, 2 yellow, 3 blue.
        ["t519_colour"] = new[] { ("t519_colour", (Func<int>)(() => shikake44Pass[0]), 3) },
        ["t533_colour"] = new[] { ("t533_colour", (Func<int>)(() => shikake44Pass[1]), 2) },
        ["t568_colour"] = new[] { ("t568_colour", (Func<int>)(() => shikake44Pass[2]), 1) },
    };

    private static (string, Func<int>, int)[] Disks(int outer, int middle, int inner) => new (string, Func<int>, int)[]
    {
        ("t461_b1", () => seizabanPass[0], outer),
        ("t461_b2", () => seizabanPass[1], middle),
        ("t461_b3", () => seizabanPass[2], inner),
    };
}
