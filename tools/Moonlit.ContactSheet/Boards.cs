using Moonlit.Game;
using Moonlit.Game.Hints;
using Moonlit.Game.UI;
using Moonlit.Walkthrough;

namespace Moonlit.ContactSheet;

/// <summary>The interface's written boards, each opened by the taps a player makes, in the order a player meets them.</summary>
public static class Boards
{
    /// <summary>Opens every board in turn and hands each to <paramref name="shot"/> by name once it has come in.</summary>
    public static void Show(GameHost host, Action<string, GameHost> shot)
    {
        void Tap(string name, float wait = 0.6f)
        {
            var tap = host.TapOnScreen(name);
            if (!tap.Hit) throw new WalkthroughFailure($"{name}: {tap}");
            host.Step(wait);
        }
        void Shot(string name) => shot(name, host);
        UIController Ui() => host.Engine.Scene.FindWithTag("UIController")?.GetBehaviour<UIController>()
                             ?? throw new WalkthroughFailure("no interface controller");

        host.RunUntil(() => !ApplicationController.onMoveLock, 10f);
        Tap("MenuButton");
        Shot("menu");
        Tap("MenuLanguageButton");
        Shot("language");
        Tap("LanguageCloseButton");
        Tap("GameButtonGroup/Menu/MusicButton");
        Shot("sound");
        Tap("SoundCloseButton");
        Ui().DispZoomMemoBoard();
        host.Step(0.8f);
        Shot("letter");
        Tap("MemoCloseButton");
        Ui().DispZoomBookBoard();
        host.Step(0.8f);
        Shot("almanac");
        Tap("BookCloseButton");
        // With the letter read, the hint offered is the sandglasses', whose last page offers its answer.
        Tap("HintButton");
        Pages(host, "hint", host.Engine.Scene.FindBehaviour<HintBase>()!, Tap, Shot);
        if (host.Engine.Scene.FindBehaviour<HintBase>() is { m_OnAnswer: true })
        {
            Tap("HintAnswerButton", 0.9f);
            Pages(host, "answer", host.Engine.Scene.FindBehaviour<AnswerBase>()!, Tap, Shot);
        }
        Tap("HintCloseButton");
        Tap("MenuButton");
        Tap("MenuTitleButton", 1.5f);
        Shot("title-continue");
        Tap("TitleMoveButton");
        Shot("title-switched");
        Tap("StartButton");
        Shot("newgame");
        Tap("NewGameCloseButton");
        Tap("TitleMoveButton");
        Tap("TitleMenuButtonObj/HowToPlayButton");
        for (int page = 1; page <= 5; page++)
        {
            // Each page once its demonstration has played a while (the fourth's is the longest).
            host.Step(page == 4 ? 8.2f : 2.2f);
            Shot($"howtoplay{page}");
            if (page < 5) Tap("HowToPlayRightButton");
        }
        Tap("HowToPlayCloseButton");
        Tap("LoadGameButton", 1.5f);
        Ui().DispGameClear();
        host.Step(1f);
        Shot("clear");
    }

    /// <summary>Every item's close-up board in turn, as the zoom shows it once it has come in.</summary>
    public static void ShowItems(GameHost host, Action<string, GameHost> shot)
    {
        var ui = host.Engine.Scene.FindWithTag("UIController")?.GetBehaviour<UIController>()
                 ?? throw new WalkthroughFailure("no interface controller");
        for (int item = 0; item < Moonlit.Game.Progress.ItemCount; item++)
        {
            if (!host.Engine.Templates.Exists($"Items/Item{item:00}")) continue;
            ui.DispZoomItemBoard(new ZoomItemInfo(item, Const.ZoomItemType.ZOOM_ITEM));
            host.Step(0.8f);
            shot($"item-{item:00}", host);
        }
        host.Engine.Scene.FindWithTag("ZoomItemBoard")?.Destroy();
        host.Step(0.1f);
    }

    private static void Pages(GameHost host, string kind, PagedHint shown, Action<string, float> tap, Action<string> shot)
    {
        while (shown.m_PageNo > 0) tap("HintLeftButton", 0.4f);
        for (int page = 1; ; page++)
        {
            host.Step(0.8f); // the tap marker lights up
            shot($"{kind}-p{page}");
            if (shown.m_PageNo >= shown.m_PageCount - 1) break;
            tap("HintRightButton", 0.4f);
        }
    }
}
