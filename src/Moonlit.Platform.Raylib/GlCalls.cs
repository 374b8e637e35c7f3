using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Moonlit.Platform.Raylib;

/// <summary>
/// Clears the target. The stencil, which nothing draws with, is cleared along with the depth: software drawing
/// fills a packed depth and stencil buffer at memory speed only when both are cleared together, and otherwise
/// goes word by word keeping the stencil bits, which cost a tenth of the title's drawing at 1080x1920.
/// </summary>
internal static class BufferClear
{
    private const uint DepthBufferBit = 0x00000100, StencilBufferBit = 0x00000400, ColorBufferBit = 0x00004000;

    public static void All(RlColor colour)
    {
        // Whatever rlgl has queued must reach the target before it is cleared.
        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(colour.R, colour.G, colour.B, colour.A);
        if (!GlCalls.Clear(ColorBufferBit | DepthBufferBit | StencilBufferBit)) Raylib_cs.Raylib.ClearBackground(colour);
    }

    /// <summary>Clears only the depth (and the unused stencil), for cameras drawn over what is already there.</summary>
    public static void Depth()
    {
        Rlgl.DrawRenderBatchActive();
        GlCalls.Clear(DepthBufferBit | StencilBufferBit);
    }
}

/// <summary>The few OpenGL calls raylib does not offer, looked up once in the system's GL library.</summary>
internal static unsafe class GlCalls
{
    private static readonly delegate* unmanaged<uint, void> GlClear;
    private static readonly delegate* unmanaged<void> GlFlush;

    static GlCalls()
    {
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glClear", out var clear)) GlClear = (delegate* unmanaged<uint, void>)clear;
            if (NativeLibrary.TryGetExport(lib, "glFlush", out var flush)) GlFlush = (delegate* unmanaged<void>)flush;
            if (GlClear != null) break;
        }
    }

    /// <summary>False when the system's library has no glClear to call.</summary>
    public static bool Clear(uint mask)
    {
        if (GlClear == null) return false;
        GlClear(mask);
        return true;
    }

    /// <summary>Sends what is queued to the driver without waiting for it to be drawn.</summary>
    public static void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        if (GlFlush != null) GlFlush();
    }
}
