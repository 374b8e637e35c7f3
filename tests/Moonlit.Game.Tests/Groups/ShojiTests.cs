/*
 * Checks the two screens of GrpWasituShoji by sending messages to the group and reading both local
 * positions. OpenShoji slides them over stepped time, each 0.95 outwards along x, while
 * SetInitProc places them at once from event 7. The event is therefore set before SetInitProc in
 * both tests.
 */
using System.Numerics;
using static Moonlit.Game.Tests.Groups.SmallGroupPlay;

namespace Moonlit.Game.Tests.Groups;

/// <summary>The Japanese room's sliding screens.</summary>
public class ShojiTests
{
    private static Vector3 Left(GameHost host) => host.Find("GrpWasituShoji/wasitu_shojiL")!.LocalPosition;
    private static Vector3 Right(GameHost host) => host.Find("GrpWasituShoji/wasitu_shojiR")!.LocalPosition;

    [Theory]
    [InlineData(false, -0.9f, 0.1f)]
    [InlineData(true, -1.85f, 1.05f)]
    public void Restore_follows_event_7_without_a_sound(bool open, float leftX, float rightX)
    {
        using var host = Start();
        // Moves the screens apart first, so that the restore with event 7 off really has to bring
        // them back. The sounds are counted only afterwards, which leaves out those of this
        // opening.
        host.Send("GrpWasituShoji", "OpenShoji");
        host.Step(1f);
        SetEvent(Const.Event.SHIKAKE7, open);
        int sounds = host.Sounds.Count;
        host.Send("GrpWasituShoji", "SetInitProc");
        AssertNear(new Vector3(leftX, 0.95f, 3.3f), Left(host));
        AssertNear(new Vector3(rightX, 0.95f, 3.3f), Right(host));
        Assert.Equal(sounds, host.Sounds.Count);
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void Opening_slides_both_screens_apart_once_with_their_sound()
    {
        using var host = Start();
        SetEvent(Const.Event.SHIKAKE7, false);
        host.Send("GrpWasituShoji", "SetInitProc");
        host.Send("GrpWasituShoji", "OpenShoji");
        // One sound for each screen, heard on the request itself before any time is stepped.
        Assert.Equal(2, host.Count("PlayOpenShojiSound"));
        host.Step(0.8f);
        AssertNear(new Vector3(-1.85f, 0.95f, 3.3f), Left(host));
        AssertNear(new Vector3(1.05f, 0.95f, 3.3f), Right(host));
        host.Send("GrpWasituShoji", "OpenShoji");
        Assert.Equal(2, host.Count("PlayOpenShojiSound"));
        Assert.Empty(host.Exceptions);
    }
}
