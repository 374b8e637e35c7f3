using Moonlit.Game.Navigation;
using Moonlit.Game.Screens;
using Moonlit.Platform;

namespace Moonlit.Game.Tests.Navigation;

/// <summary>A finger reaches a world thing only where the eye does: scenery in front of it takes no tap and passes none.</summary>
public class TapThroughSceneryTests
{
    [Fact]
    public void A_thing_behind_a_shut_door_is_not_tapped_through_it_and_is_tapped_once_the_door_is_out_of_the_way()
    {
        using var host = GameHost.CreateHeadless(new HostOptions { NoAds = true });
        host.RunUntilTitle();
        // The mask's cell, with shelf door 1 shut again in front of the mask (the cell's screen opens it).
        TourScreens.Show(host.Engine, 111);
        host.Step(ScreenController.DispMoveButtonDelay + 0.1f);
        host.Find("GrpTana9masu/tana9masu_hiraki1")!.GetBehaviour<Moonlit.Game.Room.HirakiController>()!.CloseStateTobira();
        host.Step(1f / 60f);
        var input = host.Engine.Input;
        var mask = input.FindTappable("t111_mask")!;
        var target = mask.GetBehaviour<WorldTapTarget>()!;
        var camera = host.Find("MainCamera")!.GetBehaviour<Camera>()!;
        var box = target.Outline(camera, host.Engine.Platform.ScreenWidth, host.Engine.Platform.ScreenHeight)!.Value;
        var middle = (box.Min + box.Max) / 2;

        Assert.NotEqual(mask, input.HitTest(middle.X, middle.Y));
        Assert.Contains("tana9masu_hiraki1", target.SceneryInFront(middle.X, middle.Y, target.DepthAt(middle.X, middle.Y)!.Value)!.SceneObject.Path);

        host.Find("GrpTana9masu/tana9masu_hiraki1")!.SetActive(false);
        host.Step(1f / 60f);
        Assert.Equal(mask, input.HitTest(middle.X, middle.Y));
        Assert.Null(target.SceneryInFront(middle.X, middle.Y, target.DepthAt(middle.X, middle.Y)!.Value));
    }
}
