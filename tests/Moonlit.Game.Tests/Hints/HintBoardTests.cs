/*
 * Opens the hint board with the button of the game screen and checks its pages, arrows, camera and
 * the state after closing. InGame brings a new game to screen 100, OpenHint taps the button and
 * waits for the board, and Press taps a board button and lets it take effect. Which hint is
 * offered follows from the static eventInfo in ApplicationController, so tests write progress
 * there before opening. Boards are found by tag, and a null lookup stands for a closed board.
 */
using System.Numerics;
using Moonlit.Game.Hints;
using Moonlit.Platform;

namespace Moonlit.Game.Tests.Hints;

/// <summary>The hint board from the game screen's button: the chosen hint's pages, and everything put back on close.</summary>
public class HintBoardTests
{
    private static GameHost InGame(bool noAds = true)
    {
        var host = GameHost.CreateHeadless(new HostOptions { NoAds = noAds });
        host.RunUntilTitle();
        Assert.True(host.Tap("StartButton"));
        // Ready means both that screen 100 is reached and that the move lock is released.
        host.RunUntil(() => host.NowScreen == 100 && !ApplicationController.onMoveLock, 10f);
        return host;
    }

    private static HintBase OpenHint(GameHost host)
    {
        Assert.True(host.Tap("HintButton"));
        // The board needs this time: on the frame it is made, its first page is not set up yet.
        host.Step(0.3f);
        var hint = host.Engine.Scene.FindBehaviour<HintBase>();
        Assert.NotNull(hint);
        return hint!;
    }

    private static SceneObject Camera(GameHost host) => host.Engine.Scene.FindWithTag("MainCamera")!;
    /// <summary>
    /// Reads the child's own flag; a hidden parent would not be noticed.
    /// </summary>
    private static bool Shown(HintBase hint, string child) => hint.SceneObject.FindChild(child)!.ActiveSelf;

    /// <summary>
    /// Every shown text that stands on a picture of nearly its own colour (the last image drawn before it under
    /// its centre): such a label reads as a blank patch.
    /// </summary>
    private static List<string> TextsLostOnTheirBackground(GameHost host, SceneObject root)
    {
        float w = host.Engine.Platform.ScreenWidth, h = host.Engine.Platform.ScreenHeight;
        var order = new List<SceneObject>();
        // Parents come before their children and hidden branches are left out. The resulting order
        // is taken as the drawing order, so a later entry lies over an earlier one.
        void Walk(SceneObject o) { if (!o.ActiveSelf) return; order.Add(o); foreach (var c in o.Children) Walk(c); }
        Walk(root);
        // The usual weights for red, green and blue, applied to the colour components as they are.
        static float Luminance(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
        var lost = new List<string>();
        for (int i = 0; i < order.Count; i++)
        {
            if (order[i].GetBehaviour<Text>() is not { Value.Length: > 0 } text) continue;
            // Only the centre of the text is tested, so a label that overhangs its picture is
            // judged by what lies under its middle.
            var centre = CanvasLayout.RectOf(order[i], w, h)!.Value.Center;
            // The last match before the text is the topmost one. Images with an alpha of 0.5 or
            // less are passed over, since what lies below them still shows through.
            var under = order.Take(i).LastOrDefault(o => o.GetBehaviour<Image>() is { Color.A: > 0.5f }
                && CanvasLayout.RectOf(o, w, h)!.Value.Contains(centre));
            if (under == null) continue;
            // The added 0.05 keeps the ratio finite for black. White on black gives 1.05 / 0.05 =
            // 21 and passes; mid grey of 0.5 on white gives 1.05 / 0.55, about 1.9, and is
            // reported.
            float a = Luminance(text.Color) + 0.05f, b = Luminance(under.GetBehaviour<Image>()!.Color) + 0.05f;
            if (MathF.Max(a, b) / MathF.Min(a, b) < 3f) lost.Add($"{order[i].Path} on {under.Path}");
        }
        return lost;
    }

    private static void Press(GameHost host, string button)
    {
        Assert.True(host.Tap(button));
        // Time for the press to finish; a second tap sent without it would be ignored.
        host.Step(0.15f);
    }

    [Fact]
    public void A_new_game_gets_hint_one_and_closing_puts_everything_back()
    {
        using var host = InGame();
        var cam = Camera(host);
        // Taken before the hint opens, since its pages move the camera.
        var (pos, rot, fov) = (cam.LocalPosition, cam.LocalEulerAngles, cam.GetBehaviour<Camera>()!.FieldOfView);

        var hint = OpenHint(host);
        Assert.Equal(1, ApplicationController.hintNo);
        Assert.Equal("Hint1", hint.SceneObject.Name);
        Assert.Equal((true, false), (Shown(hint, "Page1"), Shown(hint, "Page2")));
        // On the first page there is nothing to go back to, so only the right arrow shows; on the
        // last page below it is the other way round.
        Assert.Equal((true, false, false), (Shown(hint, "HintRightButton"), Shown(hint, "HintLeftButton"), Shown(hint, "HintAnswerButton")));
        Assert.False(host.Find("UIController/Canvas/GameUI")!.ActiveSelf);
        Assert.False(host.Engine.Scene.AllObjects().Single(o => o.Name == "MoveRightButton").ActiveSelf);

        Press(host, "HintRightButton");
        Assert.Equal((false, true), (Shown(hint, "Page1"), Shown(hint, "Page2")));
        Assert.Equal((false, true), (Shown(hint, "HintRightButton"), Shown(hint, "HintLeftButton")));
        // The expected view is asked from the game's own camera table: page 2 looks at the room as
        // screen 105 does.
        var page2 = new Moonlit.Game.Navigation.SetCameraPos().ScreenPos(105);
        Assert.True(Vector3.Distance(page2.cameraPos, cam.LocalPosition) < 1e-3f);

        Press(host, "HintCloseButton");
        Assert.Null(host.Engine.Scene.FindWithTag("HintBoard"));
        Assert.True(Vector3.Distance(pos, cam.LocalPosition) < 1e-3f);
        Assert.True(Vector3.Distance(rot, cam.LocalEulerAngles) < 1e-2f);
        Assert.Equal(fov, cam.GetBehaviour<Camera>()!.FieldOfView);
        Assert.True(host.Find("UIController/Canvas/GameUI")!.ActiveSelf);
        Assert.True(host.Engine.Scene.AllObjects().Single(o => o.Name == "MoveRightButton").ActiveSelf);
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void On_the_hint_s_own_screen_it_opens_on_its_start_page_with_the_answer()
    {
        using var host = InGame();
        // With event 1 done, the board offers hint 2 in place of hint 1.
        ApplicationController.eventInfo[1] = Const.EventInfo.ON;
        ApplicationController.nowScreenNo = 355; // hint 2 starts on page 3 there
        var hint = OpenHint(host);
        Assert.Equal(2, ApplicationController.hintNo);
        Assert.True(Shown(hint, "Page3"));
        // Page 3 is the last one, so the right arrow is gone and the answer button appears.
        Assert.Equal((false, true, true), (Shown(hint, "HintRightButton"), Shown(hint, "HintLeftButton"), Shown(hint, "HintAnswerButton")));
        Assert.Empty(TextsLostOnTheirBackground(host, hint.SceneObject));

        Press(host, "HintAnswerButton");
        Assert.Null(host.Engine.Scene.FindWithTag("HintBoard")); // the answer closes the hint first
        Assert.NotNull(host.Engine.Scene.FindWithTag("AnswerBoard"));
    }

    [Fact]
    public void The_answer_follows_the_last_hint_and_closing_it_returns_to_the_player_s_view()
    {
        using var host = InGame();
        var cam = Camera(host);
        // The player's own view, taken before the hint moves the camera for its pages.
        var before = cam.LocalPosition;
        ApplicationController.eventInfo[1] = Const.EventInfo.ON;
        OpenHint(host); // hint 2, from page 1 here: the answer waits on its last page
        Press(host, "HintRightButton");
        Press(host, "HintRightButton");
        Press(host, "HintAnswerButton");
        host.Step(0.05f);
        var answer = host.Engine.Scene.FindBehaviour<AnswerBase>();
        Assert.Equal("Answer2", answer!.SceneObject.Name);
        Assert.True(answer.SceneObject.FindChild("Page1")!.ActiveSelf);
        Assert.False(answer.SceneObject.FindChild("HintRightButton")!.ActiveSelf); // one page: no arrows
        // The page of answer 2 uses the view of screen 355.
        var shown = new Moonlit.Game.Navigation.SetCameraPos().ScreenPos(355);
        Assert.True(Vector3.Distance(shown.cameraPos, cam.LocalPosition) < 1e-3f);

        Press(host, "HintCloseButton");
        Assert.Null(host.Engine.Scene.FindWithTag("AnswerBoard"));
        // The answer was opened from the last page of the hint, yet closing it must go back to the
        // view from before the hint and not to that page's view.
        Assert.True(Vector3.Distance(before, cam.LocalPosition) < 1e-3f, $"{before} vs {cam.LocalPosition}");
        Assert.True(host.Find("UIController/Canvas/GameUI")!.ActiveSelf);
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void From_the_frame_a_hint_is_made_only_its_first_page_and_buttons_can_be_seen()
    {
        using var host = InGame();
        Assert.True(host.Tap("HintButton"));
        HintBase? hint = null;
        // Stops on the first frame at which the hint can be found, which a fixed step could jump
        // over.
        host.RunUntil(() => (hint = host.Engine.Scene.FindBehaviour<HintBase>()) != null, 2f);
        // The frame it is made, before its first page is set up: an answer button already shown there could
        // be tapped on a hint that has no answer.
        Assert.NotNull(hint);
        Assert.False(Shown(hint!, "HintAnswerButton"));
        Assert.False(Shown(hint!, "HintLeftButton"));
        Assert.False(Shown(hint!, "Page2"));
        host.Step(0.3f);
        Assert.True(Shown(hint!, "Page1"));
        Assert.True(Shown(hint!, "HintRightButton"));
    }

    [Fact]
    public void A_page_that_records_its_event_records_it_once()
    {
        using var host = InGame();
        // Events 1 to 4 done make hint 5 the next one.
        for (int e = 1; e <= 4; e++) ApplicationController.eventInfo[e] = Const.EventInfo.ON;
        var hint = OpenHint(host); // hint 5 records event 5 on its second page
        Assert.Equal(5, ApplicationController.hintNo);
        Assert.Equal(Const.EventInfo.OFF, ApplicationController.eventInfo[5]);
        // Read with the board already open, so saves made on the way here are not counted.
        int saves = host.Preferences is MemoryPreferences m ? m.SaveCount : 0;
        Press(host, "HintRightButton");
        Assert.Equal(Const.EventInfo.ON, ApplicationController.eventInfo[5]);
        Press(host, "HintLeftButton");
        Press(host, "HintRightButton");
        // Page 2 was shown twice, but the save count may rise by one only: coming back to it must
        // not record again.
        Assert.Equal(saves + 1, ((MemoryPreferences)host.Preferences).SaveCount);
    }

    [Fact]
    public void Taps_during_a_press_are_ignored()
    {
        using var host = InGame();
        ApplicationController.eventInfo[1] = Const.EventInfo.ON; // hint 2: three pages
        var hint = OpenHint(host);
        Assert.True(host.Tap("HintRightButton"));
        // Sent with no time in between. Hint 2 has three pages, so a second accepted tap would end
        // at index 2; page numbers count from 0, and 1 is the second page.
        Assert.True(host.Tap("HintRightButton"));
        host.Step(0.15f);
        Assert.Equal(1, hint.m_PageNo);
    }
}
