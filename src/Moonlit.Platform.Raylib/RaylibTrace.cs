using Raylib_cs;

namespace Moonlit.Platform.Raylib;

/// <summary>
/// raylib's one log level, shared by the window and the sound device, which open at the same time on two
/// threads: the sound device opens quietly (its missing device is the game's log's to report), and the window
/// asking for the usual level meanwhile gets it once the sound device is open.
/// </summary>
internal static class RaylibTrace
{
    private static readonly object Gate = new();
    private static int _quiet;

    /// <summary>Runs a call with only errors printed.</summary>
    public static void Quietly(Action call)
    {
        lock (Gate)
        {
            _quiet++;
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        }
        try { call(); }
        finally
        {
            lock (Gate)
            {
                if (--_quiet == 0) Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            }
        }
    }

    /// <summary>Warnings and errors printed, now or as soon as no quiet call runs.</summary>
    public static void Usual()
    {
        lock (Gate)
        {
            if (_quiet == 0) Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }
}
