/*
 * Checks the navigation data in three layers: the camera placement looked up by screen number, the
 * rules that turn a tap into a target screen, and the templates that tie the two together. The
 * table and template tests need no running game: one queries SetCameraPos directly, the other
 * builds each template through Library and follows its exits back into the camera table. The
 * tap-rule test and the debug-area test work on the static state of ApplicationController, so what
 * they set there outlives the objects they create.
 */
using System.Numerics;
using Moonlit.Game.Navigation;
using Moonlit.Platform;

namespace Moonlit.Game.Tests.Navigation;

/// <summary>The camera table, the tap-target rules and the generated screen templates.</summary>
public class ScreenContentTests
{
    /// <summary>
    /// Each row gives the screen, camera position, rotation about x and y, then the two fields of
    /// view. Screen 111, for example, expects position (1.6, 2.4, -1.2), rotation (10, 180, 0) and
    /// views of 30 and 36.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 1.4f, 0, 0, 165, 90, 99.7f)]
    [InlineData(105, 2.4f, 1.4f, -3, 65, 140, 90, 99.7f)]
    [InlineData(110, 0.89f, 1.2f, -1, 0, 180, 90, 99.7f)]
    [InlineData(111, 1.6f, 2.4f, -1.2f, 10, 180, 30, 36)]
    [InlineData(150, 0, 1.4f, 0, 0, 110, 90, 99.7f)]
    [InlineData(456, float.NaN, 0, 0, 0, 0, 36, 39)]
    public void Known_rows_of_the_camera_table(int screen, float x, float y, float z, float rx, float ry, float fov, float fov919)
    {
        var info = new SetCameraPos().ScreenPos(screen);
        // NaN in x marks a row that pins only the fields of view, so screen 456 is checked for 36
        // and 39 and its zeros for position and rotation are ignored.
        if (!float.IsNaN(x))
        {
            Assert.Equal(new Vector3(x, y, z), info.cameraPos);
            Assert.Equal(new Vector3(rx, ry, 0), info.cameraRotate);
        }
        Assert.Equal(fov, info.cameraFOV);
        Assert.Equal(fov919, info.camera919FOV);
    }

    /// <summary>
    /// A lookup that misses must return zeros and not throw. The rows cover gaps between groups
    /// (99) and inside one (112), zero, a negative number, the number just past the last screen
    /// (775), and numbers beyond the seventh group.
    /// </summary>
    [Theory]
    [InlineData(112)]
    [InlineData(99)]
    [InlineData(0)]
    [InlineData(-100)]
    [InlineData(775)]
    [InlineData(800)]
    [InlineData(1100)]
    public void Numbers_outside_the_table_give_the_all_zero_placement(int screen)
    {
        var info = new SetCameraPos().ScreenPos(screen);
        Assert.Equal(Vector3.Zero, info.cameraPos);
        Assert.Equal(Vector3.Zero, info.cameraRotate);
        Assert.Equal(0f, info.cameraFOV);
        Assert.Equal(0f, info.camera919FOV);
    }

    [Fact]
    public void The_table_holds_173_screens_in_seven_groups_with_level_views()
    {
        var screens = TourScreens.Screens;
        Assert.Equal(173, screens.Count);
        // Equality with its own sorted, duplicate-free copy proves the list is strictly ascending;
        // the group order and the last-element check below rely on that.
        Assert.Equal(screens.OrderBy(n => n).Distinct(), screens);
        // Integer division gives the group: 774 / 100 is 7.
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7 }, screens.Select(n => n / 100).Distinct());
        Assert.Equal(774, screens[^1]);
        var lookup = new SetCameraPos();
        foreach (var n in screens)
        {
            var info = lookup.ScreenPos(n);
            Assert.True(info.cameraRotate.Z == 0 && info.cameraFOV > 0 && info.camera919FOV >= info.cameraFOV, $"screen {n}");
        }
    }

    // event redirect on, item selected, no-move event on, use-item set and selected, end event set and on -> target
    [Theory]
    [InlineData(false, false, false, null, null, 10)]
    [InlineData(true, false, false, null, null, 20)]
    [InlineData(false, true, false, null, null, 30)]
    [InlineData(true, true, false, null, null, 20)]
    [InlineData(true, true, true, null, null, 0)]
    [InlineData(false, true, false, true, null, 30)]
    [InlineData(false, false, false, false, null, 0)]
    [InlineData(false, false, false, null, false, 0)]
    [InlineData(false, false, false, null, true, 10)]
    public void Tap_targets_check_their_conditions_then_redirect_event_first(
        bool eventOn, bool itemSelected, bool noMoveOn, bool? useItemSelected, bool? endEventOn, int expected)
    {
        // The flags and items are static, so they are cleared before the case and again after it;
        // otherwise a leftover event could change the result of another test.
        GameStatics.Reset();
        var ev = ApplicationController.eventInfo;
        var items = ApplicationController.itemInfo;
        ev[7] = eventOn ? 1 : 0;
        items[Const.Item.KOSEN] = itemSelected ? Const.ItemInfo.SELECT_ITEM : Const.ItemInfo.GET_ITEM;
        ev[8] = noMoveOn ? 1 : 0;
        // The item needed by m_OnUseItem is held but only sometimes selected.
        items[Const.Item.OUGI] = useItemSelected == true ? Const.ItemInfo.SELECT_ITEM : Const.ItemInfo.GET_ITEM;
        ev[9] = endEventOn == true ? 1 : 0;
        var button = new ScreenButton
        {
            m_ScreenNo = 10,
            m_OnChangeScreenForEvent = true, m_ChangeScreenEventNo = 7, m_ChangeScreenNo = 20,
            m_OnChangeScreenForItem = true, m_ItemNo = Const.Item.KOSEN, m_UseItemScreenNo = 30,
            m_OnNoMoveScreenForEvent = true, m_NoMoveEventNo = 8,
            m_OnUseItem = useItemSelected != null, m_UseItemNo = Const.Item.OUGI,
            m_OnEndEvent = endEventOn != null, m_EndEventNo = 9,
        };
        // A target of 0 means the tap leads nowhere. With event 7 on and the item selected, the
        // event redirect wins and gives 20; turning on no-move event 8 as well gives 0. An
        // unselected required item or an end event still off also gives 0, while a met condition
        // lets the normal choice through.
        Assert.Equal(expected, button.TargetScreen());
        GameStatics.Reset();
    }

    [Fact]
    public void Tap_areas_show_in_debug_only_on_screens_created_after_the_switch()
    {
        using var host = GameHost.CreateHeadless(new HostOptions { NoAds = true });
        host.RunUntilTitle();
        // Starts play by message instead of through the start button; the step after it lets
        // screen 100 appear before its areas are looked up.
        host.Engine.Messages.SendToTag(host.Engine.Scene, "PanelWall", "GameStartInitProc");
        host.Step(0.1f);
        // Looks the area up afresh on each call, because showing the screen again replaces its
        // objects and a kept reference would be stale.
        Image Area(string id) => host.Find("PanelWall/PanelWallCanvas/Screen100/" + id)!.GetBehaviour<Image>()!;
        Assert.Equal(ScreenButton.HiddenAreaColor, Area("t100_shelf").Color);
        ApplicationController.m_OnDispButtonArea = true;
        host.Step(0.1f);
        Assert.Equal(ScreenButton.HiddenAreaColor, Area("t100_shelf").Color);
        // Asking for screen 100 while on it creates the screen anew, and only then does the switch
        // take effect.
        host.Engine.Messages.SendToTag(host.Engine.Scene, "PanelWall", "OnScreenButton", 100);
        host.Step(0.1f);
        Assert.Equal(Color.FromBytes(255, 255, 255, 150), Area("t100_tokonoma").Color);
        Assert.True(host.Tap("t100_tokonoma"));
        host.Step(0.1f);
        Assert.Equal(105, host.NowScreen);
    }

    private static TemplateLibrary Library() =>
        new(BootSettings.DefaultContentRoot, new TypeRegistry(new[] { typeof(GameBoot).Assembly, typeof(Engine).Assembly }), new Log());

    [Fact]
    public void Every_screen_template_builds_and_leads_only_to_screens_with_a_placement_and_a_template()
    {
        var library = Library();
        var names = library.AllTemplateNames().Where(n => n.StartsWith("Screen/", StringComparison.Ordinal)).ToList();
        // Without these known names, a filter that matched nothing would leave the loop below with
        // no work and the test would pass.
        foreach (var slice in new[] { 100, 105, 110, 150, 151, 152, 200, 300, 350, 370 })
            Assert.Contains("Screen/Screen" + slice, names);
        var problems = new List<string>();
        foreach (var name in names)
        {
            var root = library.Build(name);
            // The rest of the name must be a plain number; any other suffix throws here and fails
            // the test.
            int no = int.Parse(name["Screen/Screen".Length..]);
            if (!SetCameraPos.HasScreen(no)) problems.Add(name + ": no camera placement");
            var screen = root.GetBehaviour<ScreenController>();
            if (screen == null) { problems.Add(name + ": no ScreenController"); continue; }
            var targets = new List<(string from, int to)>
            {
                ("left", screen.m_LeftScreenNo), ("right", screen.m_RightScreenNo), ("back", screen.m_BackScreenNo),
                ("event back", screen.m_OnEventBack ? screen.m_EventBackScreenNo : 0),
            };
            // Inactive buttons are included because an event may show them later, and their exits
            // must be valid too.
            foreach (var button in root.GetBehavioursInChildren<ScreenButton>(includeInactive: true))
            {
                string id = button.SceneObject.Name;
                if (!id.StartsWith($"t{no}_", StringComparison.Ordinal)) problems.Add(name + ": tap target named " + id);
                targets.Add((id, button.m_ScreenNo));
                // A redirect's number counts only while its switch is on, so a value left under a
                // switched-off redirect is not followed.
                if (button.m_OnChangeScreenForEvent) targets.Add((id + " event", button.m_ChangeScreenNo));
                if (button.m_OnChangeScreenForItem) targets.Add((id + " item", button.m_UseItemScreenNo));
                var image = button.GetBehaviour<Image>();
                if (image == null || !image.RaycastTarget) problems.Add(name + ": " + id + " does not catch taps");
            }
            // Zero stands for no exit and is skipped; any other number needs both a camera
            // placement and a template.
            foreach (var (from, to) in targets.Where(t => t.to != 0))
                if (!SetCameraPos.HasScreen(to) || !library.Exists("Screen/Screen" + to))
                    problems.Add($"{name}: {from} leads to {to}, which has no placement or template");
        }
        Assert.Empty(problems);
    }
}
