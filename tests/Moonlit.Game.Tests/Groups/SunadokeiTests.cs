/*
 * Plays the four hourglasses through the GrpSunadokei tag, whose TurnGRPSunadokei message takes a
 * glass index from 0 to 3. The static shikake2Pass holds which glasses stand upright; Reset fills
 * it and sends SetInitProc, which poses the glasses from it. A turn flips one value and runs for
 * FullTurn, so tests step past that before turning the next glass. With all four upright and event
 * 1 on, event 2 is recorded and the game moves to screen 365.
 */
using System.Numerics;
using Moonlit.Game.Room;
using Moonlit.Platform;
using static Moonlit.Game.Tests.Groups.SmallGroupPlay;

namespace Moonlit.Game.Tests.Groups;

/// <summary>The four hourglasses: poses, the turn and sand run, and the solution check.</summary>
public class SunadokeiTests
{
    private const string Left = "PanelWall/MoveButtonCanvas/MoveLeftButton";
    // 0.5 s of turning and 1.6 s of sand.
    private const float FullTurn = 2.1f;

    private static SceneObject Glass(GameHost host, int index) => host.Find("GrpSunadokei/sunadokei" + (index + 1))!;

    /// <summary>
    /// Returns the index of the one visible sand object and fails if none or several are active.
    /// Indices 0 to 4 are the stages of running sand, 5 the settled pile of an upright glass and 6
    /// that of an inverted one.
    /// </summary>
    private static int ShownSand(SceneObject glass)
    {
        var suna = glass.GetBehaviour<Sunadokei>()!.m_SunaObj;
        var shown = Enumerable.Range(0, suna.Length).Where(i => suna[i]!.ActiveSelf).ToList();
        Assert.Single(shown);
        return shown[0];
    }

    /// <summary>
    /// An inverted glass is turned 180 degrees about x and so is each sand body inside it. For the
    /// lower one the two half turns add up to 360, which is why its world rotation comes out as
    /// none.
    /// </summary>
    private static void AssertPose(GameHost host, int index, bool upright)
    {
        var glass = Glass(host, index);
        var flip = upright ? Vector3.Zero : new Vector3(180, 0, 0);
        AssertRotation(flip, glass.LocalRotation);
        AssertRotation(flip, glass.Find("suna_ue")!.LocalRotation);
        AssertRotation(flip, glass.Find("suna_shita")!.LocalRotation);
        Assert.Equal(upright ? 5 : 6, ShownSand(glass));
        // The lower sand body always stands the right way up in the world.
        AssertRotation(Vector3.Zero, glass.Find("suna_shita")!.Rotation);
    }

    /// <summary>
    /// Copies into the existing array, so pass one value per glass: with fewer, the remaining
    /// glasses would keep their old state.
    /// </summary>
    private static void Reset(GameHost host, params bool[] pass)
    {
        pass.CopyTo(ApplicationController.shikake2Pass, 0);
        host.Send("GrpSunadokei", "SetInitProc");
    }

    [Fact]
    public void A_new_game_shows_only_the_second_glass_upright_and_the_restore_agrees()
    {
        using var host = Start();
        for (int i = 0; i < 4; i++) AssertPose(host, i, i == 1);
        Reset(host, false, true, false, false);
        for (int i = 0; i < 4; i++)
        {
            AssertPose(host, i, i == 1);
            AssertNear(new Vector3(-3.05f, 0.875f, 1f + 0.35f * i), Glass(host, i).LocalPosition);
        }
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void A_turn_flips_the_glass_runs_the_sand_in_five_stages_and_refuses_turns_until_done()
    {
        using var host = Start();
        Reset(host, false, true, false, false);
        var glass = Glass(host, 0);
        var sunadokei = glass.GetBehaviour<Sunadokei>()!;
        host.Send("GrpSunadokei", "TurnGRPSunadokei", 0);
        Assert.True(sunadokei.IsTurning);
        Assert.False(host.Find(Left)!.ActiveSelf);

        host.Step(0.1f);
        Assert.True(glass.LocalPosition.Y > 0.875f + 0.04f, "lifted before turning");
        // Sent 0.1 s into the turn. If it were queued instead of dropped, the glass would flip
        // back and a second sound would be heard.
        host.Send("GrpSunadokei", "TurnGRPSunadokei", 0);
        host.Step(0.45f);
        Assert.True(ApplicationController.shikake2Pass[0]);
        AssertNear(new Vector3(-3.05f, 0.875f, 1f), glass.LocalPosition);
        AssertRotation(Vector3.Zero, glass.LocalRotation);
        Assert.Equal(1, host.Count("PlaySunadokeiSound"));

        // Stage k shows from 0.6 + 0.3k s after the tap; until then the old pile stays.
        Assert.Equal(6, ShownSand(glass));
        // 0.65 s after the tap, 0.05 s past the first switch at 0.6. Steps of 0.3 s keep that
        // margin, so stage 4 is read at 1.85 s.
        host.Step(0.1f);
        for (int stage = 0; stage < 5; stage++)
        {
            Assert.Equal(stage, ShownSand(glass));
            if (stage < 4) host.Step(0.3f);
        }
        // Reaches 2.05 s, just short of the full 2.1 s; the next 0.1 s passes it.
        host.Step(0.2f);
        Assert.True(sunadokei.IsTurning);
        host.Step(0.1f);
        Assert.False(sunadokei.IsTurning);
        AssertPose(host, 0, true);
        // The second request came during the turn and was dropped.
        Assert.True(ApplicationController.shikake2Pass[0]);
        Assert.Equal(1, host.Count("PlaySunadokeiSound"));
        Assert.True(host.Find(Left)!.ActiveSelf);
        Assert.Empty(host.Exceptions);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Turning_glasses_1_3_and_4_solves_the_puzzle_only_after_event_1(bool event1)
    {
        using var host = Start();
        SetEvent(Const.Event.SHIKAKE1, event1);
        Reset(host, false, true, false, false);
        foreach (int i in new[] { 0, 2, 3 })
        {
            host.Send("GrpSunadokei", "TurnGRPSunadokei", i);
            host.Step(FullTurn + 0.05f);
        }
        Assert.All(ApplicationController.shikake2Pass, Assert.True);
        for (int i = 0; i < 4; i++) AssertPose(host, i, true);
        Assert.Equal(event1 ? Const.EventInfo.ON : Const.EventInfo.OFF, ApplicationController.eventInfo[Const.Event.SHIKAKE2]);
        // Checks that the result was also saved: the character at index 2 of the stored string is
        // '1' only when event 2 was recorded. A missing or shorter string gives null and counts as
        // not recorded.
        Assert.Equal(event1, host.Preferences.GetString(Const.StorageKey.EventInfo)?.ElementAtOrDefault(2) == '1');
        // After a solution the move button stays hidden for the coming screen change; otherwise it
        // is back when the turn ends.
        Assert.Equal(!event1, host.Find(Left)!.ActiveSelf);

        host.Step(1f);
        Assert.Equal(event1 ? 365 : 100, host.NowScreen);
        Assert.Empty(host.Exceptions);
    }

    [Theory]
    [InlineData(300, 350)] // back to the low shelf
    [InlineData(355, 357)] // up to one glass
    public void Glasses_stood_upright_before_the_letter_open_the_shelf_when_the_player_is_back_before_them(int from, int to)
    {
        using var host = Start();
        Reset(host, false, true, false, false);
        foreach (int i in new[] { 0, 2, 3 })
        {
            host.Send("GrpSunadokei", "TurnGRPSunadokei", i);
            host.Step(FullTurn + 0.05f);
        }
        Assert.Equal(Const.EventInfo.OFF, ApplicationController.eventInfo[Const.Event.SHIKAKE2]);

        SetEvent(Const.Event.SHIKAKE1, true); // the letter is read elsewhere
        host.Send("PanelWall", "OnScreenButton", from);
        host.Step(2f);
        // Neither event 1 nor the first screen is enough by itself; the solution is recorded only
        // after the move to the second screen.
        Assert.Equal(Const.EventInfo.OFF, ApplicationController.eventInfo[Const.Event.SHIKAKE2]);
        host.Send("PanelWall", "OnScreenButton", to);
        Assert.True(host.RunUntil(() => host.NowScreen == 365, 5f), $"stayed on {host.NowScreen}");
        Assert.Equal(Const.EventInfo.ON, ApplicationController.eventInfo[Const.Event.SHIKAKE2]);
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void The_answer_shows_all_upright_and_closing_it_brings_back_the_players_glasses()
    {
        using var host = Start();
        Reset(host, true, false, false, true);
        host.Send("GrpSunadokei", "SetSunadokeiForAnswer");
        for (int i = 0; i < 4; i++) AssertPose(host, i, true);
        // The answer changes only the poses. The player's values must survive it, because the next
        // SetInitProc poses the glasses from them.
        Assert.Equal(new[] { true, false, false, true }, ApplicationController.shikake2Pass);

        host.Send("GrpSunadokei", "SetInitProc");
        bool[] expected = { true, false, false, true };
        for (int i = 0; i < 4; i++) AssertPose(host, i, expected[i]);

        // A restore in the middle of a turn ends it where the values say.
        host.Send("GrpSunadokei", "TurnGRPSunadokei", 1);
        host.Step(0.2f);
        host.Send("GrpSunadokei", "SetInitProc");
        // Steps a whole turn's length, so a turn that had survived the restore would finish here
        // and flip the value.
        host.Step(FullTurn);
        AssertPose(host, 1, false);
        Assert.False(ApplicationController.shikake2Pass[1]);
        Assert.False(Glass(host, 1).GetBehaviour<Sunadokei>()!.IsTurning);

        // One past the last index, 3: the request must leave no exception behind.
        host.Send("GrpSunadokei", "TurnGRPSunadokei", 4);
        Assert.Empty(host.Exceptions);
    }
}
