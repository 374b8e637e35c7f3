using Moonlit.Walkthrough;

namespace Moonlit.Game.Tests.Impatience;

/// <summary>
/// Random impatient play from states along the walkthrough strands nobody. A small fixed budget here;
/// tools/Moonlit.Explorer plays the same explorer for as many taps as it is given.
/// </summary>
[RunsLong]
public class ExplorerTests
{
    private static readonly int[] Seeds = Enumerable.Range(101, 17).ToArray();

    [Fact]
    public void Random_play_from_walkthrough_states_leaves_a_sound_game()
    {
        var explorer = new Explorer();
        var found = Seeds.Select(s => explorer.Run(s)).OfType<ExplorerFailure>().ToList();
        Assert.True(found.Count == 0, $"{found.Count} of {Seeds.Length} runs ({explorer.Taps} taps) broke a check:\n" + string.Join("\n", found));
        Assert.True(explorer.Taps > 500, $"only {explorer.Taps} taps were made");
    }
}
