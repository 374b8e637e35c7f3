/*
 * Presses the hint button while a scene, a move or another press is under way and follows what
 * becomes of the request. The theory names a moment; one switch starts the game for it, a second
 * brings it to the point of the press, and a shared tail waits for the board, closes it and
 * compares screen and camera. The gate moment leaves early, because the clear screen takes the
 * place of the hint. The last test opens the menu while a hint is still waiting.
 */
using Moonlit.Game.Navigation;
using Moonlit.Game.UI;
using Moonlit.Platform;
using static Moonlit.Game.ApplicationController;
using static Moonlit.Game.Tests.Impatience.ImpatientPlay;

namespace Moonlit.Game.Tests.Impatience;

/// <summary>
/// A hint pressed while something plays out opens once it has ended, over the view at rest; what was playing
/// finishes, and closing the board leaves a way on.
/// </summary>
public class HintDuringScenesTests
{
    /// <summary>
    /// These strings are the keys of both switches and of the checks at the end. A misspelt or new
    /// name without a case of its own falls to the default and plays on screen 100.
    /// </summary>
    public static TheoryData<string> Moments => new() { "lock 125 solved", "rain scene 273", "gate scene 597", "a tap during the press" };

    [Theory]
    [MemberData(nameof(Moments))]
    public void A_hint_pressed_mid_scene_waits_and_the_scene_plays_out(string moment)
    {
        using var host = moment switch
        {
            "lock 125 solved" => StartOn(110, Const.Event.SHIKAKE3),
            "rain scene 273" => StartOn(272),
            "gate scene 597" => StartOn(595),
            _ => StartOn(100),
        };
        switch (moment)
        {
            case "lock 125 solved":
                (shikake4Pass[0], shikake4Pass[1], shikake4Pass[2]) = (4, 3, 2);
                To(host, "PanelWall", "OnScreenButton", 125);
                Settle(host);
                Hit(host, "t125_ok");
                host.Step(0.2f);
                Hit(host, "HintButton");
                break;
            case "rain scene 273":
                To(host, "PanelWall", "OnScreenButton", 273);
                host.Step(4.3f);
                Hit(host, "HintButton");
                break;
            case "gate scene 597":
                To(host, "PanelWall", "OnScreenButton", 597);
                // The short step gives the move time to set onMoveLock; without it the wait below
                // could end before the move had begun. The later half second puts the press inside
                // the scene.
                host.Step(0.1f);
                Assert.True(host.RunUntil(() => !onMoveLock, 5f));
                host.Step(0.5f);
                Hit(host, "HintButton");
                break;
            default:
                Hit(host, "HintButton");
                // Only one frame separates the two taps, so the shelf is tapped while the hint
                // press is still being dealt with.
                host.Step(1f / 60f);
                Hit(host, "t100_shelf");
                break;
        }

        var panel = host.Find("PanelWall")!.GetBehaviour<PanelWall>()!;
        var ui = host.Find("UIController")!.GetBehaviour<UIController>()!;
        if (moment == "gate scene 597")
        {
            // The clear screen comes; the press goes with the game's face.
            Assert.True(host.RunUntil(() => ui.Face == "clear", 30f));
            // The extra time gives a late hint the chance to show up wrongly. The return skips the
            // checks below, which need a board that did open.
            host.Step(2f);
            Assert.Null(host.Engine.Scene.FindWithTag("HintBoard"));
            return;
        }
        Assert.True(host.RunUntil(() => host.Engine.Scene.FindWithTag("HintBoard") != null, 30f));
        // The screen is read rather than assumed, because the scene may move on before the board
        // opens: the rain moment starts on 273 but rests on 271.
        int under = host.NowScreen;
        var before = CameraPose(host);

        host.Step(1f);
        Hit(host, "HintCloseButton");
        host.Step(1f);
        Assert.Equal(under, host.NowScreen);
        Assert.Equal(before, CameraPose(host));
        // Equal poses before and after could both be a camera stopped halfway, so the pose is also
        // held against the table's value for this screen.
        Assert.Equal(before, TablePose(under));
        Assert.True(panel.IsAtRest(), "after closing the player has no way on");
        Assert.True(Shown(host, ItemBar));
        Assert.Empty(host.Exceptions);
        if (moment == "lock 125 solved") Assert.Equal(Const.EventInfo.ON, eventInfo[Const.Event.SHIKAKE4]);
        if (moment == "rain scene 273") Assert.Equal(271, host.NowScreen);
    }

    /// <summary>
    /// Rounding to two decimals lets tiny float differences pass: 1.301 and 1.299 both give 1.3,
    /// while 1.304 and 1.306 still differ.
    /// </summary>
    private static (float, float, float) Round(System.Numerics.Vector3 v) => (MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));

    private static (float, float, float) CameraPose(GameHost host) => Round(host.Engine.Scene.FindWithTag("MainCamera")!.LocalPosition);

    /// <summary>
    /// The pose is looked up from the screen number alone, independent of the running scene, and is
    /// compared with the camera's local position.
    /// </summary>
    private static (float, float, float) TablePose(int screen) => Round(new SetCameraPos().ScreenPos(screen).cameraPos);

    [Fact]
    public void A_waiting_hint_gives_way_to_a_board_the_player_opens_meanwhile()
    {
        using var host = StartOn(272);
        eventInfo[Const.Event.SHIKAKE8] = Const.EventInfo.ON;
        To(host, "PanelWall", "OnScreenButton", 273);
        host.Step(1f);
        Hit(host, "HintButton");
        host.Step(0.5f);
        Hit(host, "MenuButton");
        // The scene has to reach 271 with the menu open. Settle then leaves time for the waiting
        // hint to open, so that its absence means it was dropped and not merely late.
        Assert.True(host.RunUntil(() => host.NowScreen == 271, 30f));
        Settle(host);
        Assert.NotNull(host.Engine.Scene.FindWithTag("MenuBoard"));
        Assert.Null(host.Engine.Scene.FindWithTag("HintBoard"));
    }
}
