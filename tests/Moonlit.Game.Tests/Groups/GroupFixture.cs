/*
 * Boots a traced headless game to its title and gives the group tests ways to send messages to
 * scene objects, set events and compare poses. Counting messages relies on the trace that Start
 * turns on, and Events writes the game's static table rather than anything held by a host.
 * ContentWithFlame supplies a temporary content folder that a test can pass to Start, and
 * ScreenProbe records the screen numbers sent to the panel wall.
 */
using System.Numerics;
using Moonlit.Platform;

namespace Moonlit.Game.Tests.Groups;

/// <summary>Starts the real game to its title with the world in place, and reads poses and sounds back.</summary>
internal static class GroupFixture
{
    /// <summary>
    /// The caller must dispose the host. Tracing has to stay on, because Count searches the trace.
    /// </summary>
    public static GameHost Start(MemoryPreferences? prefs = null, string? contentRoot = null)
    {
        var host = GameHost.CreateHeadless(new HostOptions
        {
            Preferences = prefs, NoAds = true, TraceMessages = true, ContentRoot = contentRoot,
        });
        host.RunUntilTitle();
        return host;
    }

    public static void ToTag(GameHost host, string tag, string message) =>
        host.Engine.Messages.SendToTag(host.Engine.Scene, tag, message);

    public static void ToTag<T>(GameHost host, string tag, string message, T arg) =>
        host.Engine.Messages.SendToTag(host.Engine.Scene, tag, message, arg);

    public static void To(GameHost host, SceneObject target, string message) => host.Engine.Messages.Send(target, message);

    /// <summary>
    /// The added space makes the match start at a whole word: counting "OpenDoor" skips a line
    /// ending in "ReOpenDoor". A line with more text after the name does not match.
    /// </summary>
    public static int Count(GameHost host, string endsWith) => host.Messages.Count(m => m.EndsWith(" " + endsWith));

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float AngleBetween(Quaternion a, Quaternion b)
    {
        // A quaternion and its negative are the same rotation, hence the absolute value; the cap
        // at 1 keeps rounding from making Acos return NaN. Acos gives half the angle: a dot of
        // 0.7071 is 45 degrees, doubled to 90.
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }

    /// <summary>
    /// The limit is exclusive: a distance of exactly tol fails.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    public static void Events(params int[] on)
    {
        // Clearing first means that no event from earlier set-up stays on beside the ones named.
        Array.Clear(ApplicationController.eventInfo);
        foreach (var e in on) ApplicationController.eventInfo[e] = Const.EventInfo.ON;
    }

    /// <summary>
    /// The game's content with a stand-in candle flame effect, so the lantern group's spawning can be checked
    /// apart from how the flame looks.
    /// </summary>
    public static string ContentWithFlame() => FlameContent.Value;

    /// <summary>
    /// Built on first use; later callers get the same folder.
    /// </summary>
    private static readonly Lazy<string> FlameContent = new(() =>
    {
        var real = BootSettings.DefaultContentRoot;
        var root = Path.Combine(Path.GetTempPath(), "moonlit-groups-" + Guid.NewGuid().ToString("N"));
        var templates = Path.Combine(root, "templates");
        {
            Directory.CreateDirectory(templates);
            // The templates folder is not linked but made anew, since writing through a link would
            // change the real content.
            foreach (var dir in Directory.GetDirectories(real))
                if (Path.GetFileName(dir) != "templates")
                    Directory.CreateSymbolicLink(Path.Combine(root, Path.GetFileName(dir)), dir);
            // Effects is left out here for the same reason; its files are copied below.
            foreach (var dir in Directory.GetDirectories(Path.Combine(real, "templates")))
                if (Path.GetFileName(dir) != "Effects")
                    Directory.CreateSymbolicLink(Path.Combine(templates, Path.GetFileName(dir)), dir);
            var effects = Directory.CreateDirectory(Path.Combine(templates, "Effects")).FullName;
            var realEffects = Path.Combine(real, "templates", "Effects");
            if (Directory.Exists(realEffects))
                foreach (var f in Directory.GetFiles(realEffects))
                    File.Copy(f, Path.Combine(effects, Path.GetFileName(f)));
            // Written after the copying, so it replaces a real template of the same name. In the
            // other order, File.Copy would throw on the existing file.
            File.WriteAllText(Path.Combine(effects, "Toro_Candle_Flame.yaml"), "name: Toro_Candle_Flame\ntag: ToroCandle\n");
        }
        return root;
    });
}

/// <summary>Rides along on the panel wall and notes which screens the groups ask for.</summary>
public sealed class ScreenProbe : Behaviour
{
    public List<int> Screens { get; } = new();
    public void OnScreenButton(int screenNo) => Screens.Add(screenNo);

    /// <summary>
    /// Requests sent before this call are not recorded, so attach the probe before triggering a
    /// group. The panel wall must already be in the scene.
    /// </summary>
    public static ScreenProbe On(GameHost host) => host.Engine.Scene.FindWithTag("PanelWall")!.AddBehaviour<ScreenProbe>();
}
