/*
 * Drives the panel wall of a headless game and checks which screen is up, which move buttons show,
 * whether the move lock is held and where the camera stands. Tests start on screen 100 through
 * StartPlay, then tap buttons or send messages to the PanelWall tag with ToWall. A screen change
 * takes effect at once in NowScreen, but the new screen's buttons and camera move need its first
 * run, so the tests step the host before they rely on them. The lock, the screen before and the
 * event states are static in ApplicationController.
 */
using System.Numerics;
using Moonlit.Game.Navigation;
using Moonlit.Platform;

namespace Moonlit.Game.Tests.Navigation;

/// <summary>The panel wall and the screen behaviour: screen changes, move buttons, the move lock and the camera.</summary>
public class NavigatorTests
{
    private const string Left = "MoveLeftButton", Right = "MoveRightButton", Back = "MoveBackButton";

    /// <summary>
    /// Enters play by message instead of the start button, then steps so that screen 100 has had
    /// its first run and its buttons lead somewhere.
    /// </summary>
    private static GameHost StartPlay(int height = 1920)
    {
        var host = GameHost.CreateHeadless(new HostOptions { ScreenWidth = 1080, ScreenHeight = height, NoAds = true });
        host.RunUntilTitle();
        host.Engine.Messages.SendToTag(host.Engine.Scene, "UIController", "DispGameScene");
        host.Step(0.1f);
        return host;
    }

    private static void ToWall(GameHost host, string message) => host.Engine.Messages.SendToTag(host.Engine.Scene, "PanelWall", message);
    private static void ToWall<T>(GameHost host, string message, T arg) => host.Engine.Messages.SendToTag(host.Engine.Scene, "PanelWall", message, arg);
    private static Camera MainCamera(GameHost host) => host.Find("MainCamera")!.GetBehaviour<Camera>()!;
    /// <summary>
    /// Reads the button's own flag; a hidden parent would not make this false.
    /// </summary>
    private static bool Shown(GameHost host, string button) => host.Find("PanelWall/MoveButtonCanvas/" + button)!.ActiveSelf;
    /// <summary>
    /// Single makes this a check as well: it throws if the wall holds no screen, or still holds the
    /// old one beside the new.
    /// </summary>
    private static SceneObject Screen(GameHost host) => host.Find("PanelWall/PanelWallCanvas")!.Children.Single();

    /// <summary>
    /// Compares the camera with the place SetCameraPos gives for the screen. Call it once the glide
    /// is over, as the camera is elsewhere on the way.
    /// </summary>
    private static void AssertCameraAt(GameHost host, int screenNo, float fov)
    {
        var info = new SetCameraPos().ScreenPos(screenNo);
        var cam = MainCamera(host);
        Assert.True(Vector3.Distance(info.cameraPos, cam.SceneObject.LocalPosition) < 1e-3f, $"camera at {cam.SceneObject.LocalPosition}");
        var expected = Euler.ToQuaternion(info.cameraRotate);
        // A quaternion and its negative are the same rotation, hence the absolute value. The limit
        // of 0.9999 allows a difference of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, cam.SceneObject.LocalRotation)) > 0.9999f);
        Assert.Equal(fov, cam.FieldOfView, 3);
    }

    /// <summary>
    /// The width stays 1080, so the taller shape gets the wider field of view: 99.7 degrees at 2340
    /// against 90 at 1920.
    /// </summary>
    [Theory]
    [InlineData(1920, 90f)]
    [InlineData(2340, 99.7f)]
    public void Game_start_places_screen_100_with_no_screen_before(int height, float fov)
    {
        using var host = StartPlay(height);
        Assert.Equal(100, host.NowScreen);
        // Zero stands for no screen before.
        Assert.Equal(0, ApplicationController.beforeScreenNo);
        Assert.Equal("Screen100", Screen(host).Name);
        AssertCameraAt(host, 100, fov);
        Assert.True(Shown(host, Left));
        Assert.True(Shown(host, Right));
        Assert.False(Shown(host, Back));
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void Arrows_and_tap_targets_move_between_screens_and_a_glide_locks_until_it_arrives()
    {
        using var host = StartPlay();
        // Two steps right lead from 100 by way of 370 to 300, and two steps left lead back. The
        // short step after each tap lets the new screen set its own targets before the next tap.
        Assert.True(host.Tap(Right));
        host.Step(0.1f);
        Assert.Equal(370, host.NowScreen);
        Assert.Equal(100, ApplicationController.beforeScreenNo);
        Assert.True(host.Tap(Right));
        host.Step(0.1f);
        Assert.Equal(300, host.NowScreen);
        Assert.True(host.Tap(Left));
        host.Step(0.1f);
        Assert.True(host.Tap(Left));
        host.Step(0.1f);
        Assert.Equal(100, host.NowScreen);

        Assert.True(host.Tap("t100_shelf"));
        // Steps a single frame, so the glide has begun and the lock is held but the camera has not
        // arrived.
        host.Step(1f / 60f);
        Assert.Equal(110, host.NowScreen);
        Assert.True(ApplicationController.onMoveLock);
        Assert.False(Shown(host, Back));
        // Every way off the screen is shut while the camera moves.
        ToWall(host, "OnScreenButton", 150);
        ToWall(host, "OnBackButton");
        Assert.Equal(110, host.NowScreen);

        // One second outlasts both the glide and the delay of the back button.
        host.Step(1f);
        Assert.False(ApplicationController.onMoveLock);
        Assert.True(Shown(host, Back));
        Assert.False(Shown(host, Left));
        AssertCameraAt(host, 110, 90f);
        Assert.True(host.Tap(Back));
        host.Step(0.1f);
        Assert.Equal(100, host.NowScreen);
        Assert.Equal(110, ApplicationController.beforeScreenNo);
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void Move_buttons_show_after_the_fixed_delay_and_the_screen_ends_its_move_after_its_own_time()
    {
        using var host = StartPlay();
        ToWall(host, "OnScreenButton", 110);
        // Set before the screen's first run, so that the glide starts with the longer time.
        Screen(host).GetBehaviour<ScreenController>()!.m_MoveCameraTime = 2f;
        // The steps add up to 0.7, 0.9 and 2.1 seconds: the button appears between the first two
        // while the lock is still held, and the lock goes after the 2 seconds set above.
        host.Step(0.7f);
        Assert.False(Shown(host, Back));
        host.Step(0.2f);
        Assert.True(Shown(host, Back));
        Assert.True(ApplicationController.onMoveLock);
        host.Step(1.2f);
        Assert.False(ApplicationController.onMoveLock);
    }

    [Fact]
    public void Entering_from_an_ignored_screen_jumps_the_camera()
    {
        using var host = StartPlay();
        ToWall(host, "OnScreenButton", 110);
        var screen = Screen(host).GetBehaviour<ScreenController>()!;
        // Screen 100 is the one being left, and it must be on the list before the first frame
        // decides between a glide and a jump.
        screen.m_IgnoreMoveCameraScreen.Add(100);
        // One frame is enough here: with no glide the camera is in place and the back button shows
        // without the usual delay.
        host.Step(1f / 60f);
        Assert.False(ApplicationController.onMoveLock);
        Assert.False(screen.IsMoving);
        Assert.True(Shown(host, Back));
        AssertCameraAt(host, 110, 90f);
    }

    [Fact]
    public void A_screen_destroyed_during_its_move_releases_the_lock()
    {
        using var host = StartPlay();
        ToWall(host, "OnScreenButton", 110);
        host.Step(0.2f);
        Assert.True(ApplicationController.onMoveLock);
        var camera = MainCamera(host).SceneObject.LocalPosition;
        // Clears the wall 0.2 seconds into the glide. The lock must be released within this call,
        // or no later move would be accepted.
        ToWall(host, "ClearScreen");
        Assert.False(ApplicationController.onMoveLock);
        host.Step(1f);
        // The move stopped where it was, and its late button display did not fire.
        Assert.Equal(camera, MainCamera(host).SceneObject.LocalPosition);
        Assert.False(Shown(host, Back));
        // A fresh move shows that the wall still works after the broken-off one.
        ToWall(host, "OnScreenButton", 150);
        host.Step(0.1f);
        Assert.Equal(150, host.NowScreen);
        Assert.Empty(host.Exceptions);
    }

    /// <summary>
    /// 152 is the event's target, 100 the screen before and 151 the plain target. In the second row
    /// the event is off, so the choice passes to 100; in the fourth the event is on but not asked
    /// for, which also gives 100.
    /// </summary>
    [Theory]
    // onEventBack, event on, onBeforeBack -> target
    [InlineData(true, true, true, 152)]
    [InlineData(true, false, true, 100)]
    [InlineData(true, false, false, 151)]
    [InlineData(false, true, true, 100)]
    [InlineData(false, false, false, 151)]
    public void Back_target_prefers_the_event_then_the_screen_before_then_the_plain_target(
        bool onEventBack, bool eventOn, bool onBeforeBack, int expected)
    {
        using var host = StartPlay();
        ToWall(host, "OnScreenButton", 150);
        host.Step(0.1f);
        Assert.Equal(100, ApplicationController.beforeScreenNo);
        ApplicationController.eventInfo[Const.Event.SHIKAKE5] = eventOn ? Const.EventInfo.ON : Const.EventInfo.OFF;
        // The zeros give left and right no target, so those buttons stay hidden. The numbers must
        // be set before DispMoveButton, which shows buttons by them.
        ToWall(host, "SetMoveButton", new MoveButtonInfo(0, 0, 151, onEventBack, Const.Event.SHIKAKE5, 152, onBeforeBack));
        ToWall(host, "DispMoveButton");
        Assert.False(Shown(host, Left));
        Assert.True(host.Tap(Back));
        Assert.Equal(expected, host.NowScreen);
    }

    [Fact]
    public void Move_numbers_are_cleared_as_soon_as_a_screen_change_starts()
    {
        using var host = StartPlay();
        ToWall(host, "OnScreenButton", 150);
        // The old buttons still show until the new screen's first run, but lead nowhere.
        Assert.True(Shown(host, Left));
        // The tap does land on the button, yet the screen stays 150 because its number was
        // cleared. After the new screen's first run the same button leads to 200.
        Assert.True(host.Tap(Left));
        Assert.Equal(150, host.NowScreen);
        host.Step(0.1f);
        Assert.True(host.Tap(Left));
        host.Step(0.1f);
        Assert.Equal(200, host.NowScreen);
    }

    [Fact]
    public void An_entry_event_is_saved_on_the_first_visit_only()
    {
        using var host = StartPlay();
        ToWall(host, "OnScreenButton", 402);
        // Waits for the glide to end, as the wall ignores OnBackButton while the move lock is
        // held.
        host.Step(1f);
        Assert.Equal(Const.EventInfo.ON, ApplicationController.eventInfo[Const.Event.SHIKAKE31]);
        // The saved string has one character per event at the event's index, so event 31 is read
        // at position 31.
        Assert.Equal('1', host.Preferences.GetString(Const.StorageKey.EventInfo)[31]);
        // Puts in a marker that another save would overwrite; finding it unchanged at the end
        // proves that the second visit saved nothing.
        host.Preferences.SetString(Const.StorageKey.EventInfo, "untouched");
        ToWall(host, "OnBackButton");
        host.Step(1f);
        ToWall(host, "OnScreenButton", 402);
        host.Step(1f);
        Assert.Equal(402, host.NowScreen);
        Assert.Equal("untouched", host.Preferences.GetString(Const.StorageKey.EventInfo));
    }

    [Fact]
    public void Screens_hide_and_show_around_boards_and_go_with_the_title()
    {
        using var host = StartPlay();
        ToWall(host, "UnDispScreen");
        Assert.False(Screen(host).ActiveSelf);
        // A hidden screen must not take taps; the same target works again after DispScreen.
        Assert.False(host.Tap("t100_shelf"));
        ToWall(host, "DispScreen");
        Assert.True(host.Tap("t100_shelf"));
        ToWall(host, "ClearScreen");
        Assert.Empty(host.Find("PanelWall/PanelWallCanvas")!.Children);
    }

    // The window's tour takes its picture once a shown screen has settled: never while the camera still glides.
    [Theory]
    [InlineData(405, true)]  // glides in under the move lock
    [InlineData(432, false)] // placed at once
    public void A_shown_screen_settles_once_its_camera_move_is_over(int screenNo, bool glides)
    {
        using var host = StartPlay();
        // Waits out the button delay of screen 100 first, so that its own late display does not
        // fall into the time measured below.
        host.Step(ScreenController.DispMoveButtonDelay);
        TourScreens.Show(host.Engine, screenNo);
        host.Step(2f / 60f);
        // After two frames the gliding screen is not yet settled, while the one placed at once
        // already is. A further 0.8 seconds is enough for both.
        Assert.Equal(!glides, TourScreens.Settled(host.Engine));
        host.Step(0.8f);
        Assert.True(TourScreens.Settled(host.Engine));
        AssertCameraAt(host, screenNo, 90f);
    }
}
