using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Moonlit.Platform.Raylib;

/// <summary>
/// The left button's presses and releases as they happen, each with the pointer's place, rather than the
/// button's state once a frame: raylib keeps only that state, so a press and release inside one frame (a
/// touchpad's tap-to-click) leave no trace at all. The window system reports every press and release to a
/// callback that raylib installs and keeps to itself; raylib exposes no way to add one. So this finds raylib's
/// callbacks in the window's record, by the pattern of which ones raylib sets and which it leaves empty, and puts
/// its own in front of the mouse-button one, calling raylib's first so that raylib sees everything as before.
/// Where the record is not found (another system or another build of the library) nothing is changed, clicks
/// are read once a frame as raylib gives them, and the log says so once.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    // The window's callbacks in their record order: position, size, close, refresh, focus, iconify, maximize,
    // framebuffer size, content scale, mouse button, cursor position, cursor enter, scroll, key, character,
    // character with modifiers, drop. raylib sets all but close, refresh, framebuffer size and character with
    // modifiers (content scale only for high-density windows).
    internal const int SlotCount = 17, MouseButtonSlot = 9;
    private const int ScanBytes = 2048, MaxKept = 256;
    private static readonly int[] SetByRaylib = { 0, 1, 4, 5, 6, 9, 10, 11, 12, 13, 14, 16 };
    private static readonly int[] LeftEmpty = { 2, 3, 7, 15 };

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibCallback;
    private static readonly List<(bool Down, Vector2 At)> _events = new();

    /// <summary>True once the callback is in place: presses and releases come from <see cref="Take"/>.</summary>
    public static bool Hooked { get; private set; }

    /// <summary>Puts the callback in place for the open window; false (logged) when it cannot.</summary>
    public static bool TryHook(Log log)
    {
        if (Hooked) return true;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var lib)
            || !NativeLibrary.TryGetExport(lib, "InitWindow", out var anchor))
            return Fallback(log, "this system's window is not the one looked for");
        // On Linux raylib's window handle is the window system's own record of the window.
        var window = (nint*)Raylib_cs.Raylib.GetWindowHandle();
        if (window == null) return Fallback(log, "no window");
        int at = FindCallbacks(new ReadOnlySpan<nint>(window, ScanBytes / sizeof(nint)), anchor);
        if (at < 0) return Fallback(log, "raylib's callbacks were not found");
        var slot = window + at + MouseButtonSlot;
        _raylibCallback = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)*slot;
        *slot = (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton;
        Hooked = true;
        return true;
    }

    /// <summary>Where raylib's callbacks start in the window's record (in pointers), or -1 when nowhere.</summary>
    internal static int FindCallbacks(ReadOnlySpan<nint> record, nint anchor)
    {
        for (int i = 0; i + SlotCount <= record.Length; i++)
            if (LooksLikeRaylibsCallbacks(record.Slice(i, SlotCount), anchor)) return i;
        return -1;
    }

    private static bool Fallback(Log log, string why)
    {
        log.Info($"mouse clicks are read once a frame ({why}): a press and release within one frame may be missed");
        return false;
    }

    /// <summary>raylib's own functions lie within its library, a few megabytes from any of its exports.</summary>
    private static bool LooksLikeRaylibsCallbacks(ReadOnlySpan<nint> slots, nint anchor)
    {
        foreach (int e in LeftEmpty) if (slots[e] != 0) return false;
        for (int a = 0; a < SetByRaylib.Length; a++)
        {
            var p = slots[SetByRaylib[a]];
            if (p == 0 || Math.Abs((long)p - (long)anchor) > 16L << 20) return false;
            for (int b = 0; b < a; b++) if (slots[SetByRaylib[b]] == p) return false;
        }
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        _raylibCallback(window, button, action, mods);
        // Left button only; raylib's position is already that of this event, as moves are reported in order.
        // A loop that reads no input (a tour, a screenshot run) never takes them: keep only so many.
        if (button == 0 && action is (0 or 1) && _events.Count < MaxKept) _events.Add((action == 1, Raylib_cs.Raylib.GetMousePosition()));
    }

    /// <summary>The presses (true) and releases since the last call, in order, at window positions.</summary>
    public static int Take(List<(bool Down, Vector2 At)> into)
    {
        into.Clear();
        into.AddRange(_events);
        _events.Clear();
        return into.Count;
    }
}
