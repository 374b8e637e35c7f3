/*
 * Checks UIController from outside: tests send messages to its tag, as other controllers would,
 * and read the resulting scene, cameras, boards, preferences or log. Most hosts come from Start,
 * which takes the screen size, device language and content folder and returns once the title is
 * up. Tests that need traced messages, preset preferences or a development build create their own
 * host and must call RunUntilTitle themselves. A sent message is mostly checked straight away,
 * while taps and timed effects need host.Step first.
 */
using System.Numerics;
using Moonlit.Game.UI;
using Moonlit.Platform;

namespace Moonlit.Game.Tests.UI;

public class UIControllerTests
{
    /// <summary>
    /// Pixel sizes of portrait screens. Wide is the width that goes with the heights Normal and
    /// Tall; TabletWide is the width for the height Tablet, giving 1536 by 2048, a 3:4 shape.
    /// </summary>
    private const int Wide = 1080, Normal = 1920, Tall = 2340, Tablet = 2048, TabletWide = 1536;

    /// <summary>
    /// The caller disposes the host. The device language is separate from the language set in the
    /// game.
    /// </summary>
    private static GameHost Start(int width = Wide, int height = Normal, string device = "en", string? contentRoot = null)
    {
        var host = GameHost.CreateHeadless(new HostOptions
        {
            ScreenWidth = width, ScreenHeight = height, DeviceLanguage = device, NoAds = true, ContentRoot = contentRoot,
        });
        host.RunUntilTitle();
        return host;
    }

    private static UIController Ui(GameHost host) => host.Find("UIController")!.GetBehaviour<UIController>()!;
    /// <summary>
    /// Goes by tag through the engine's own message route, skipping the buttons and their press
    /// animation.
    /// </summary>
    private static void Send(GameHost host, string message) => host.Engine.Messages.SendToTag(host.Engine.Scene, "UIController", message);
    private static void Send<T>(GameHost host, string message, T arg) => host.Engine.Messages.SendToTag(host.Engine.Scene, "UIController", message, arg);
    /// <summary>
    /// The path is taken below UIController and must exist; a wrong one shows up as a null
    /// reference in the test.
    /// </summary>
    private static SceneObject Ui(GameHost host, string path) => host.Find("UIController/" + path)!;
    private static List<SceneObject> Tagged(GameHost host, string tag) => host.Engine.Scene.FindAllWithTag(tag);
    private static Camera MainCamera(GameHost host) => host.Find("MainCamera")!.GetBehaviour<Camera>()!;

    /// <summary>
    /// Reads each face's own flag, so a test can demand that exactly one is on.
    /// </summary>
    private static (bool title, bool game, bool clear) Faces(GameHost host) =>
        (Ui(host, "Canvas/TitleUI").ActiveSelf, Ui(host, "Canvas/GameUI").ActiveSelf, Ui(host, "Canvas/ClearUI").ActiveSelf);

    /// <summary>
    /// Positions and angles are floats, so they may differ by less than a thousandth.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The taller screen expects a wider field of view, 99.7 against 90 degrees.
    /// </summary>
    [Theory]
    [InlineData(Normal, 90f)]
    [InlineData(Tall, 99.7f)]
    public void The_faces_switch_and_place_the_camera(int height, float fov)
    {
        using var host = Start(Wide, height);
        Assert.Equal("title", Ui(host).Face);
        Assert.Equal((true, false, false), Faces(host));
        var cam = host.Find("MainCamera")!;
        AssertNear(new Vector3(0, 0, 15), cam.LocalPosition);
        AssertNear(new Vector3(90, 0, 0), cam.LocalEulerAngles);
        Assert.Equal(fov, MainCamera(host).FieldOfView);
        // Screen 0 means that no screen of the game is being shown.
        Assert.Equal(0, host.NowScreen);

        Send(host, "DispGameScene");
        Assert.Equal("game", Ui(host).Face);
        Assert.Equal((false, true, false), Faces(host));
        Assert.False(Ui(host, "Canvas/GameUI/LockImage").ActiveSelf);

        Send(host, "DispGameClear");
        Assert.Equal("clear", Ui(host).Face);
        Assert.Equal((false, false, true), Faces(host));
        AssertNear(new Vector3(-26.25f, 7.422f, -9.29f), cam.LocalPosition);
        AssertNear(new Vector3(5, 54, 0), cam.LocalEulerAngles);
        // The clear screen moves and turns the camera but keeps the field of view of the title.
        Assert.Equal(fov, MainCamera(host).FieldOfView);

        // Coming back from the clear screen must undo the camera move, not just switch the face.
        Send(host, "DispTitle");
        Assert.Equal((true, false, false), Faces(host));
        AssertNear(new Vector3(0, 0, 15), cam.LocalPosition);
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void The_title_shows_the_village_from_its_own_camera_and_play_and_the_clear_screen_take_the_main_one_back()
    {
        using var host = Start();
        var shot = host.Find("TitleCamera")!.GetBehaviour<Camera>()!;
        // The title's camera draws over the main one's clear; the main one draws no world under it.
        Assert.True(shot.Enabled && shot.Depth > MainCamera(host).Depth);
        Assert.Equal(0, MainCamera(host).CullingMask);
        // Every round starts from the title and returns to it. Play comes a second time after the
        // clear screen, to catch state that the first rounds leave behind.
        foreach (var (face, message) in new[] { ("game", "DispGameScene"), ("clear", "DispGameClear"), ("game", "DispGameScene") })
        {
            Send(host, message);
            Assert.Equal(face, Ui(host).Face);
            Assert.False(shot.Enabled);
            // The main camera must draw the world again, or play would show nothing behind the
            // interface.
            Assert.Equal(Layers.WorldMask, MainCamera(host).CullingMask);
            Send(host, "DispTitle");
            Assert.True(shot.Enabled);
            Assert.Equal(0, MainCamera(host).CullingMask);
        }
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void Starting_play_and_returning_to_the_title_send_the_other_controllers_their_messages()
    {
        // Start does not trace messages, so this test creates its own host.
        using var host = GameHost.CreateHeadless(new HostOptions { NoAds = true, TraceMessages = true });
        host.RunUntilTitle();
        // Booting sends messages too; counting from here leaves them out.
        int from = host.Messages.Count;
        Send(host, "DispGamePlay");
        var play = host.Messages.Skip(from).ToList();
        // The order is part of the check: room, then items, then the start of play. The filter
        // drops other messages, which may come in between.
        Assert.Equal(new[] { "RoomController SetRoom", "ItemController InitItemProc", "GameController GameStart" },
            play.Where(m => m.EndsWith(" SetRoom") || m.EndsWith(" InitItemProc") || m.EndsWith(" GameStart")));

        from = host.Messages.Count;
        Send(host, "DispTitle");
        var title = host.Messages.Skip(from).ToList();
        // Here only the presence of each message counts, not the order.
        foreach (var expected in new[] { "AudioMixerController OffSoundRain", "PanelWall ClearScreen", "ItemController SetActiveItemCamera", "GameController StopMusic" })
            Assert.Contains(expected, title);
        Assert.Equal(0, host.NowScreen);
    }

    /// <summary>The shipped content with effect templates of its own, so the title effects can be watched.</summary>
    private sealed class ContentWithEffects : IDisposable
    {
        /// <summary>
        /// A new GUID for each instance keeps test runs from sharing a folder.
        /// </summary>
        public string Root { get; } = Path.Combine(Path.GetTempPath(), "moonlit-ui-" + Guid.NewGuid().ToString("N"));

        /// <summary>
        /// Builds the folder from links to the shipped directories, except for Effects, which is
        /// real and filled here. Only directories are linked; loose files beside them are not
        /// carried over.
        /// </summary>
        public ContentWithEffects()
        {
            var shipped = BootSettings.DefaultContentRoot;
            Directory.CreateDirectory(Path.Combine(Root, "templates", "Effects"));
            // The templates folder must be a real one: were it a link, the effect files below
            // would be written into the shipped content.
            foreach (var dir in Directory.GetDirectories(shipped))
                if (Path.GetFileName(dir) != "templates") Directory.CreateSymbolicLink(Path.Combine(Root, Path.GetFileName(dir)), dir);
            foreach (var dir in Directory.GetDirectories(Path.Combine(shipped, "templates")))
                if (Path.GetFileName(dir) != "Effects") Directory.CreateSymbolicLink(Path.Combine(Root, "templates", Path.GetFileName(dir)), dir);
            // Each template holds just a name and a tag. The tag is what the tests search by, and
            // two of the three share EFFtitle.
            foreach (var (name, tag) in new[] { ("EFF_title_Firefly", "EFFtitle"), ("Eff_ShootingStar", "EFFtitle"), ("Heya_Candle_Flame", "HeyaCandle") })
                File.WriteAllText(Path.Combine(Root, "templates", "Effects", name + ".yaml"), $"name: {name}\ntag: {tag}\n");
        }

        public void Dispose()
        {
            // Deleting removes the links, not the shipped directories they point to. A folder that
            // cannot be removed is left in the temp path and does not fail the test.
            try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_title_runs_its_own_effects_and_takes_back_the_worlds()
    {
        // Declared before the host so that it is disposed after it, when the game no longer uses
        // the folder.
        using var content = new ContentWithEffects();
        using var host = Start(contentRoot: content.Root);
        var titleEffects = Tagged(host, "EFFtitle");
        Assert.Equal(2, titleEffects.Count);
        AssertNear(new Vector3(0, -1, 14.1f), titleEffects.Single(o => o.Name.StartsWith("EFF_title")).Position);
        AssertNear(new Vector3(0, -50, 14.5f), titleEffects.Single(o => o.Name.StartsWith("Eff_Shooting")).Position);

        Send(host, "DispGamePlay");
        // Starting play takes both title effects back.
        Assert.Empty(Tagged(host, "EFFtitle"));
        // Puts a candle flame into the world by hand, so there is something for the return to the
        // title to clear away.
        var pool = host.Find("Effect")!.GetBehaviour<EffectPool>()!;
        pool.Spawn("Heya_Candle_Flame", Vector3.Zero, Quaternion.Identity);

        Send(host, "DispGameClear");
        // The clear screen has one effect of its own, a star at another place than on the title.
        var star = Assert.Single(Tagged(host, "EFFtitle"));
        AssertNear(new Vector3(38.7f, 20, 31.6f), star.Position);

        Send(host, "DispTitle");
        Assert.Empty(Tagged(host, "HeyaCandle"));
        Assert.Equal(2, Tagged(host, "EFFtitle").Count); // the star from the clear screen went back first
        Assert.Empty(host.Exceptions);
    }

    /// <summary>
    /// A null picture means that the banner stays hidden. Both Chinese codes lead to the same
    /// picture.
    /// </summary>
    [Theory]
    [InlineData("ja", "ImageJPN")]
    [InlineData("ko", "ImageKR")]
    [InlineData("zh-Hant", "ImageCH")]
    [InlineData("zh", "ImageCH")]
    [InlineData("fr", null)]
    [InlineData("en", null)]
    public void The_follow_banner_goes_by_the_device_language(string device, string? picture)
    {
        using var host = Start(Wide, Tall, device);
        var line = Ui(host, "Canvas/TitleUI/LineObj");
        // When the banner shows, exactly one of its pictures may be active.
        Assert.Equal(picture != null, line.ActiveSelf);
        if (picture != null)
            Assert.Equal(new[] { picture }, line.Children.Where(c => c.ActiveSelf).Select(c => c.Name));

        Send(host, "DispGameClear");
        Assert.Equal(picture != null, Ui(host, "Canvas/ClearUI/LineBanner").ActiveSelf);
        // The banner needs room below the button, which therefore stands 68 higher: -272 instead
        // of -340.
        var clearButton = Ui(host, "Canvas/ClearUI/ClearButton").LocalPosition;
        AssertNear(picture != null ? new Vector3(0, -272, 0) : new Vector3(0, -340, 0), clearButton);
    }

    [Fact]
    public void The_game_language_setting_does_not_choose_the_banner()
    {
        var prefs = new MemoryPreferences();
        // Japanese in the game on a French device. Were the setting to decide, the banner would
        // show, as it does for the device language "ja".
        prefs.SetInt("Language", Const.Language.JAPANESE);
        using var host = GameHost.CreateHeadless(new HostOptions { Preferences = prefs, DeviceLanguage = "fr", NoAds = true });
        host.RunUntilTitle();
        Assert.False(Ui(host, "Canvas/TitleUI/LineObj").ActiveSelf);
    }

    [Theory]
    [InlineData(TabletWide, Tablet)]
    [InlineData(Wide, Tall)]
    [InlineData(Wide, Normal)]
    public void The_layout_follows_the_screen_shape(int width, int height)
    {
        using var host = Start(width, height);
        // The height alone tells the shapes apart, because no two cases share one.
        bool tablet = height == Tablet, tall = height == Tall;
        // Both helpers look the object up at each call, so they read the layout as it is at that
        // moment.
        var pos = (string path) => Ui(host, "Canvas/" + path).LocalPosition;
        var size = (string path) => Ui(host, "Canvas/" + path).GetBehaviour<UiRect>()!.Size;

        AssertNear(tablet ? new(174, 200, 0) : tall ? new(22, 250, 0) : new(0, 250, 0), pos("TitleUI/TitleLogo"));
        Assert.Equal(tablet ? new Vector2(450, 450) : new Vector2(560, 560), size("TitleUI/TitleLogo/Image"));
        AssertNear(tablet ? new(-310, 0, 0) : new(-310, 0, 0), pos("GameUI/GameButtonGroup/Menu/MenuButton"));
        // On the tall screen the menu stands lower, 468 against 560, and so do the title buttons
        // below.
        AssertNear(tall ? new(0, 468, 0) : new(0, 560, 0), pos("GameUI/GameButtonGroup/Menu"));
        AssertNear(tall ? new(0, -250, 0) : new(0, -200, 0), pos("TitleUI/TitleButtonObj"));

        // The picture's size is read with the clear screen open.
        Send(host, "DispGameClear");
        Assert.Equal(tablet ? new Vector2(500, 500) : tall ? new Vector2(580, 580) : new Vector2(540, 540), size("ClearUI/CongratsImage"));
    }

    [Fact]
    public void Only_one_hint_board_and_the_answer_board_replaces_it()
    {
        using var host = Start();
        Send(host, "DispHintBoard");
        // Asking twice must leave one board, not a stack of two.
        Send(host, "DispHintBoard");
        var hint = Assert.Single(Tagged(host, "HintBoard"));
        Assert.Equal("UIController/BoardCanvas", hint.Parent!.Path);
        Assert.Equal(Vector3.Zero, hint.LocalPosition);

        // The answer board takes the hint's place, and asking for it again must not add a second.
        Send(host, "DispAnswerBoard");
        Assert.Empty(Tagged(host, "HintBoard"));
        Send(host, "DispAnswerBoard");
        Assert.Single(Tagged(host, "AnswerBoard"));
        Assert.Empty(host.Exceptions);
    }

    /// <summary>
    /// Each message must open a board found under exactly this name on the board canvas.
    /// </summary>
    [Theory]
    [InlineData("DispMenuBoard", "MenuBoard")]
    [InlineData("DispHowToPlayBoard", "HowToPlayBoard")]
    [InlineData("DispLanguageBoard", "LanguageBoard")]
    [InlineData("DispSoundBoard", "SoundBoard")]
    [InlineData("DispWatchAdsBoard", "WatchAdsBoard")]
    [InlineData("DispWatchAdsAnswerBoard", "WatchAdsAnswerBoard")]
    [InlineData("DispErrorAdsBoard", "ErrorAdsBoard")]
    [InlineData("DispNewGameKakuninBoard", "NewGameKakuninBoard")]
    public void Each_board_opens_on_the_board_canvas(string message, string name)
    {
        using var host = Start();
        Send(host, message);
        var board = host.Find("UIController/BoardCanvas/" + name);
        Assert.NotNull(board);
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void A_standing_board_closes_itself_on_its_close_button()
    {
        using var host = Start();
        Send(host, "DispSoundBoard");
        Assert.True(host.Tap("SoundBoard/Frame/SoundCloseButton"));
        // The board closes when the press animation ends, not at the tap.
        host.Step(0.3f);
        Assert.Null(host.Find("UIController/BoardCanvas/SoundBoard"));
        Assert.Equal("PlaySystemButtonTapSound", host.Sounds[^1]);
    }

    [Fact]
    public void The_zoom_item_board_replaces_the_previous_one_and_marks_its_item()
    {
        using var host = Start();
        var zoomCanvas = Ui(host, "ZoomBoardCanvas");
        // A bare object with only the tag is enough: the old board is found by its tag, not by its
        // name.
        var old = host.Engine.Scene.CreateObject("OldZoomBoard", zoomCanvas);
        old.Tag = "ZoomItemBoard";

        Send(host, "DispZoomItemBoard", new ZoomItemInfo(3, Const.ZoomItemType.ZOOM_ITEM));
        Assert.True(old.IsDestroyed);
        Assert.Equal(Const.ItemInfo.ZOOM_ITEM, ApplicationController.itemInfo[3]);
        // Item states are saved as one digit per item, so item 3 is the character at index 3, and
        // '4' is the zoomed state. The change has to reach the preferences, not just the table in
        // memory.
        Assert.Equal('4', host.Preferences.GetString("ItemInfo")[3]);
        // Without this template there is no new board to look for; the replacement and the item
        // state are still checked.
        if (host.Engine.Templates.Exists("Boards/ZoomItemBoard"))
            Assert.Equal("UIController/ZoomBoardCanvas", Assert.Single(Tagged(host, "ZoomItemBoard")).Parent!.Path);
        Assert.Empty(host.Exceptions);
    }

    /// <summary>
    /// Items run from 0 to 29, so these are the first numbers outside at either end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(30)]
    public void A_zoom_request_for_no_item_is_refused(int itemNo)
    {
        using var host = Start();
        Send(host, "DispZoomItemBoard", new ZoomItemInfo(itemNo, Const.ZoomItemType.ZOOM_ITEM));
        Assert.Empty(host.Exceptions);
        // A refused request leaves a log line naming the message instead of throwing.
        Assert.Contains(host.Log, l => l.Contains("DispZoomItemBoard"));
    }

    [Fact]
    public void The_memo_board_also_replaces_a_zoom_item_board()
    {
        using var host = Start();
        var old = host.Engine.Scene.CreateObject("OldZoomBoard", Ui(host, "ZoomBoardCanvas"));
        // Memo and item boards share the zoom canvas, so the memo must clear a board carrying the
        // item tag.
        old.Tag = "ZoomItemBoard";
        Send(host, "DispZoomMemoBoard");
        Assert.True(old.IsDestroyed);
    }

    [Fact]
    public void Hint_and_zoom_covers_hide_and_restore_the_game_buttons()
    {
        using var host = Start();
        Send(host, "DispGamePlay");
        Send(host, "DispHintUI");
        Assert.False(Ui(host, "Canvas/GameUI").ActiveSelf);
        Send(host, "UnDispHintUI");
        Assert.True(Ui(host, "Canvas/GameUI").ActiveSelf);

        var ui = Ui(host);
        // Builds a small wall by hand, WallCanvas/Screen100/Button, and gives it to the
        // controller, so the test depends on no real panel.
        var wall = host.Engine.Scene.CreateObject("WallCanvas");
        var part = host.Engine.Scene.CreateObject("Button", host.Engine.Scene.CreateObject("Screen100", wall));
        ui.m_PanelWallCanvasObj = wall;
        // For a zoom board the wall itself stays active and only the button on it is hidden.
        Send(host, "UnDispMenuButtonForZoomBoard");
        Assert.Equal((false, false, true), (Ui(host, "Canvas/GameUI/GameButtonGroup").ActiveSelf, part.ActiveSelf, wall.ActiveSelf));
        Send(host, "DispMenuButtonForZoomBoard");
        Assert.Equal((true, true), (Ui(host, "Canvas/GameUI/GameButtonGroup").ActiveSelf, part.ActiveSelf));
        // The plain message goes further and switches the whole wall off.
        Send(host, "UnDispMenuButton");
        Assert.Equal((false, false), (Ui(host, "Canvas/GameUI/GameButtonGroup").ActiveSelf, wall.ActiveSelf));
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void The_lock_picture_shows_hides_and_opens()
    {
        using var host = Start();
        Send(host, "DispGamePlay");
        var lockImage = Ui(host, "Canvas/GameUI/LockImage");
        Send(host, "DispLockImage", true);
        Assert.True(lockImage.ActiveSelf);
        Send(host, "DispLockImage", false);
        Assert.False(lockImage.ActiveSelf);
        // Opening the lock has to bring the picture back even though it was just hidden; only that
        // start is checked here.
        Send(host, "UnlockLockImage");
        Assert.True(lockImage.ActiveSelf);
    }

    [Fact]
    public void The_debug_title_is_bare_for_five_seconds()
    {
        // The debug canvas is part of the check, so the host runs as a development build.
        using var host = GameHost.CreateHeadless(new HostOptions { NoAds = true, DevelopmentBuild = true });
        host.RunUntilTitle();
        Send(host, "DispGamePlay");
        Send(host, "DispDebugTitle");
        // Takes the names from the controller's own list, so a part added there is covered here
        // too.
        var hidden = UIController.DebugHiddenTitleParts.Select(n => Ui(host, "Canvas/TitleUI/" + n)).ToList();
        var debug = host.Find("ApplicationController/DebugCanvas")!;
        Assert.Equal("title", Ui(host).Face);
        Assert.All(hidden, o => Assert.False(o.ActiveSelf));
        Assert.False(debug.ActiveSelf);
        // 4.9 seconds is just short of the five; the 0.2 after it makes 5.1, just past them.
        host.Step(4.9f);
        Assert.False(hidden[0].ActiveSelf);
        host.Step(0.2f);
        Assert.All(hidden, o => Assert.True(o.ActiveSelf));
        Assert.True(debug.ActiveSelf);
        // Active through all its parents, so the title can really be used again.
        Assert.True(Ui(host, "Canvas/TitleUI/TitleButtonObj/StartButton").ActiveInHierarchy);
        Assert.Empty(host.Exceptions);
    }

    /// <summary>
    /// Each button runs with the camera at rest and moving; only the first may open its board.
    /// </summary>
    [Theory]
    [InlineData("MenuButton", "MenuBoard", false)]
    [InlineData("MusicButton", "SoundBoard", false)]
    [InlineData("MenuButton", "MenuBoard", true)]
    [InlineData("MusicButton", "SoundBoard", true)]
    [InlineData("HintButton", "HintBoard", false)]
    [InlineData("HintButton", "HintBoard", true)]
    public void The_game_buttons_open_their_boards_unless_the_camera_is_moving(string button, string board, bool moving)
    {
        using var host = Start();
        Send(host, "DispGamePlay");
        // The flag is static and outlives a host, so each case sets it, false as well as true.
        ApplicationController.onMoveLock = moving;
        // The button takes the tap even while the camera moves; it is the opening of the board
        // that is held back.
        Assert.True(host.Tap(button));
        host.Step(0.3f); // the hint button's press runs first
        Assert.Equal(!moving, host.Find("UIController/BoardCanvas/" + board) != null);
        Assert.Empty(host.Exceptions);
    }
}
