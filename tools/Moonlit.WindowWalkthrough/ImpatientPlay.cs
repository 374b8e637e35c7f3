using Moonlit.Game;
using Moonlit.Platform;
using Moonlit.Walkthrough;
using static Moonlit.Game.ApplicationController;

namespace Moonlit.WindowWalkthrough;

/// <summary>
/// Plays the walkthrough as an impatient player would: every tap is a double click, the hint button is pressed
/// while the camera still glides (and its board, once it opens, shut with Esc), and after every step Esc opens
/// the menu, the arrow keys are pressed under it (nothing may move) and Esc shuts it. Presses and keys go into
/// the input system's queue as the window's own do. What must hold after each step is checked; the first thing
/// that strands the player fails the run with the step and what was wrong.
/// </summary>
internal sealed class ImpatientPlay
{
    private const float ClickGap = 0.08f, Frame = 1f / 60f;
    private static readonly Key[] Arrows = { Key.Left, Key.Right, Key.Up, Key.Down };

    // A second tap on these is an input of its own (a dial turns twice, a selected item zooms), not impatience.
    private static readonly HashSet<string> SingleTaps = PuzzleInputs.Before.Values.SelectMany(t => t)
        .Concat(PuzzleInputs.UntilState.Values.SelectMany(f => f.Select(x => x.Tap)))
        .Concat(Enumerable.Range(1, 6).Select(n => $"ItemSlot{n}"))
        .Append("ZoomItemButton")
        .ToHashSet();

    private readonly Player _player;
    private readonly (float X, float Y) _hintAt;

    public ImpatientPlay(Player player)
    {
        _player = player;
        var hint = Host.WhereTapLands("HintButton");
        if (!hint.Hit) throw new WalkthroughFailure($"the hint button should be on screen at the start: {hint.Reason}");
        // Pressed where it stands when shown: during a glide the player aims at the same place whatever shows there.
        _hintAt = (hint.X, hint.Y);
        player.Press = Press;
    }

    public int DoubleClicks { get; private set; }
    public int IntoGlides { get; private set; }
    public int Cuts { get; private set; }
    public int OntoBoards { get; private set; }
    public int HintsInGlides { get; private set; }
    public int HintBoardsShut { get; private set; }

    private GameHost Host => _player.Host;

    private ScreenTap Press(string name)
    {
        var at = Host.WhereTapLands(name);
        if (!at.Hit) return at;
        int from = Host.NowScreen;
        bool boardWas = Explorer.BoardOpen(Host);
        Click(at.X, at.Y);
        if (!SingleTaps.Contains(name))
        {
            Host.Step(ClickGap);
            // A view that cuts in at once, with no glide, takes the second click as a tap of its own: on a move
            // button that is a second move, and round the attic's three views a double click never stops on one.
            if (Host.NowScreen != from && !onMoveLock) Cuts++;
            // Likewise a board the first click opened (an item taken shows large) takes the second as its own:
            // on the scroll that unrolls it three steps early. That is counted, and the walk goes on as designed.
            else if (!boardWas && Explorer.BoardOpen(Host)) OntoBoards++;
            else
            {
                if (onMoveLock) IntoGlides++;
                Click(at.X, at.Y);
                DoubleClicks++;
            }
        }
        Host.Step(Frame);
        if (onMoveLock) HintDuringGlide(name);
        return at;
    }

    /// <summary>A press and release at once, as a mouse click arrives at the window.</summary>
    private void Click(float x, float y)
    {
        var input = Host.Engine.Input;
        input.PointerMove(x, y);
        input.PointerDown(x, y);
        input.PointerUp(x, y);
    }

    private void PressKey(Key key) => Host.Engine.Input.KeyDown(key);

    private bool HintOpen => Host.Engine.Scene.FindWithTag("HintBoard") != null;

    /// <summary>The hint pressed mid-glide may open now, once what plays has run out, or not at all; Esc shuts it.</summary>
    private void HintDuringGlide(string after)
    {
        Click(_hintAt.X, _hintAt.Y);
        HintsInGlides++;
        Host.Step(Frame);
        Host.RunUntil(() => HintOpen || !onMoveLock && Host.Engine.Scene.FindWithTag("PanelWall")?.GetBehaviour<Game.Navigation.PanelWall>()?.IsAtRest() == true, 40f);
        // A hint held back opens in the frames after the view comes to rest.
        Host.Step(0.6f);
        if (!HintOpen) return;
        PressKey(Key.Escape);
        Host.Step(0.6f);
        if (HintOpen) _player.Fail($"Esc should shut the hint board opened during the glide after {after}");
        HintBoardsShut++;
    }

    /// <summary>Esc opens the menu, the arrows press nothing behind it, Esc shuts it; then the game must offer a way on.</summary>
    public void AfterStep()
    {
        if (Host.Engine.Scene.FindWithTag("UIController")?.GetBehaviour<Game.UI.UIController>()?.Face != "game") return;
        if (Explorer.Always(Host) is { } before) _player.Fail($"{before.Invariant} ({before.Detail}) before the menu");
        int screen = Host.NowScreen;
        PressKey(Key.Escape);
        Host.Step(0.6f);
        if (Host.Engine.Input.FindTappable("MenuCloseButton") == null) _player.Fail("Esc should open the menu");
        foreach (var arrow in Arrows)
        {
            PressKey(arrow);
            Host.Step(0.3f);
            if (Host.NowScreen != screen || onMoveLock) _player.Fail($"{arrow} under the menu should move nothing (now on {Host.NowScreen})");
        }
        if (Host.Engine.Input.FindTappable("MenuCloseButton") == null) _player.Fail("the menu should stay open under the arrows");
        PressKey(Key.Escape);
        Host.Step(0.6f);
        if (Explorer.BoardOpen(Host)) _player.Fail("Esc should shut the menu");
        if (Explorer.Always(Host) is { } after) _player.Fail($"{after.Invariant} ({after.Detail}) after the menu");
    }
}
