using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Moonlit.Platform.Raylib;

/// <summary>
/// The native window. The game draws into a render texture of its logical size (fixed at start-up), which is
/// letterboxed into the window however the player resizes it; mouse positions are mapped back. While the
/// window is exactly the logical size the frame goes straight to the window instead: the copy would cost a
/// full-screen pass for nothing, and the render texture (a colour and a depth buffer of the whole screen) is
/// made only once a frame needs it.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    private RenderTexture2D _frame;
    private bool _hasFrame;
    private bool _disposed;

    private DesktopWindow(int width, int height)
    {
        LogicalWidth = width;
        LogicalHeight = height;
    }

    public int LogicalWidth { get; }
    public int LogicalHeight { get; }

    private RenderTexture2D FrameTexture()
    {
        if (!_hasFrame)
        {
            _frame = Raylib_cs.Raylib.LoadRenderTexture(LogicalWidth, LogicalHeight);
            Raylib_cs.Raylib.SetTextureFilter(_frame.Texture, TextureFilter.Bilinear);
            _hasFrame = true;
        }
        return _frame;
    }

    /// <summary>Opens the window, or returns null with one plain sentence saying why it could not.</summary>
    public static DesktopWindow? TryOpen(int width, int height, string title, bool fullscreen, out string? error, bool paced = true)
    {
        error = null;
        if (OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            error = "cannot open the game window: no display (neither DISPLAY nor WAYLAND_DISPLAY is set).";
            return null;
        }
        RaylibTrace.Usual();
        // Paced: vsync, with a 60 fps cap for drivers that ignore it. Benchmarks run unpaced.
        Raylib_cs.Raylib.SetConfigFlags(paced ? ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint : ConfigFlags.ResizableWindow);
        // The window starts at the logical size, shrunk to fit the monitor later if needed.
        Raylib_cs.Raylib.InitWindow(width, height, title);
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            error = "cannot open the game window: the display refused an OpenGL 3.3 window.";
            return null;
        }
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Raylib_cs.Raylib.SetTargetFPS(paced ? 60 : 0);
        FitToMonitor(width, height);
        var window = new DesktopWindow(width, height);
        if (fullscreen) window.ToggleFullscreen();
        return window;
    }

    private static void FitToMonitor(int width, int height)
    {
        int monitor = Raylib_cs.Raylib.GetCurrentMonitor();
        int mw = Raylib_cs.Raylib.GetMonitorWidth(monitor), mh = Raylib_cs.Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return;
        // Leave room for panels and the title bar.
        float s = MathF.Min(1f, MathF.Min(mw * 0.9f / width, mh * 0.9f / height));
        if (s < 1f) Raylib_cs.Raylib.SetWindowSize((int)(width * s), (int)(height * s));
    }

    public bool ShouldClose => Raylib_cs.Raylib.WindowShouldClose();

    /// <summary>Seconds the last frame took, clamped so that a stall does not jump the game ahead.</summary>
    public float FrameSeconds => System.Math.Clamp(WholeFrameSeconds, 0f, 0.1f);

    /// <summary>
    /// The last frame's whole time, however long it took; nothing until a second picture is shown, as the time
    /// raylib gives for the first counts from the window's opening: the loading screen's wait counts from the
    /// first picture the player sees.
    /// </summary>
    public float WholeFrameSeconds => _shown < 2 ? 0f : System.Math.Max(Raylib_cs.Raylib.GetFrameTime(), 0f);

    private int _shown;

    public void ToggleFullscreen() => Raylib_cs.Raylib.ToggleBorderlessWindowed();

    /// <summary>Scale and offset of the letterboxed logical screen inside the window.</summary>
    public (float Scale, Vector2 Offset) Letterbox()
    {
        float ww = Raylib_cs.Raylib.GetScreenWidth(), wh = Raylib_cs.Raylib.GetScreenHeight();
        return LetterboxMath.Fit(LogicalWidth, LogicalHeight, ww, wh);
    }

    /// <summary>The mouse in logical pixels (may lie outside the logical screen in the bars).</summary>
    public Vector2 MouseLogical() => ToLogical(Raylib_cs.Raylib.GetMousePosition());

    /// <summary>A window position in logical pixels.</summary>
    public Vector2 ToLogical(Vector2 windowPosition)
    {
        var (s, off) = Letterbox();
        return (windowPosition - off) / s;
    }

    private bool _direct;

    /// <summary>Set while the next frames must land in the render texture (to be saved as a picture).</summary>
    internal bool KeepFrame { get; set; }

    /// <summary>True when the last frame went straight to the window.</summary>
    public bool DrewDirect => _direct;

    /// <summary>Whether a frame can skip the render texture: the window shows the logical size pixel for pixel.</summary>
    public static bool CanDrawDirect(int logicalW, int logicalH, int screenW, int screenH, int renderW, int renderH) =>
        screenW == logicalW && screenH == logicalH && renderW == logicalW && renderH == logicalH;

    /// <summary>Starts drawing into the logical frame.</summary>
    public void BeginFrame()
    {
        _direct = !KeepFrame && CanDrawDirect(LogicalWidth, LogicalHeight,
            Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight(),
            Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
        if (_direct) Raylib_cs.Raylib.BeginDrawing();
        else Raylib_cs.Raylib.BeginTextureMode(FrameTexture());
    }

    /// <summary>Ends the logical frame and shows it letterboxed in the window.</summary>
    public void Present()
    {
        if (_shown < 2) _shown++;
        if (_direct)
        {
            Raylib_cs.Raylib.EndDrawing();
            return;
        }
        Raylib_cs.Raylib.EndTextureMode();
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(RlColor.Black);
        var (s, off) = Letterbox();
        // Render textures are stored bottom up: flip the source.
        var src = new Rectangle(0, 0, LogicalWidth, -LogicalHeight);
        var dst = new Rectangle(off.X, off.Y, LogicalWidth * s, LogicalHeight * s);
        Raylib_cs.Raylib.DrawTexturePro(_frame.Texture, src, dst, Vector2.Zero, 0f, RlColor.White);
        Raylib_cs.Raylib.EndDrawing();
    }

    /// <summary>
    /// Writes the last finished logical frame to a PNG file; false (with a reason) when it cannot. The frame
    /// must have been drawn with <see cref="KeepFrame"/> set (DesktopLoop.SaveScreenshot sees to that).
    /// </summary>
    public bool SaveFrame(string path, out string? error)
    {
        error = null;
        if (!_hasFrame)
        {
            error = "no frame was kept to save";
            return false;
        }
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = Raylib_cs.Raylib.LoadImageFromTexture(_frame.Texture);
            Raylib_cs.Raylib.ImageFlipVertical(ref image);
            Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            bool ok = Raylib_cs.Raylib.ExportImage(image, full);
            Raylib_cs.Raylib.UnloadImage(image);
            if (!ok) error = $"could not write {full}";
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_hasFrame) Raylib_cs.Raylib.UnloadRenderTexture(_frame);
        Raylib_cs.Raylib.CloseWindow();
    }
}

/// <summary>Fitting the logical screen into a window of another shape.</summary>
public static class LetterboxMath
{
    public static (float Scale, Vector2 Offset) Fit(float logicalW, float logicalH, float windowW, float windowH)
    {
        if (logicalW <= 0 || logicalH <= 0 || windowW <= 0 || windowH <= 0) return (1f, Vector2.Zero);
        float s = MathF.Min(windowW / logicalW, windowH / logicalH);
        return (s, new Vector2((windowW - logicalW * s) * 0.5f, (windowH - logicalH * s) * 0.5f));
    }
}
