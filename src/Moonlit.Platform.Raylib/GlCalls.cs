using System.Runtime.InteropServices;
using Raylib_cs;

namespace Moonlit.Platform.Raylib;

/// <summary>Clears only the depth buffer, for cameras drawn over what is already there.</summary>
internal sealed class DepthClear
{
    private const uint DepthBufferBit = 0x00000100;

    public void Clear()
    {
        // Whatever rlgl has queued must reach the target before the depth it tested against goes away.
        Rlgl.DrawRenderBatchActive();
        GlCalls.Clear(DepthBufferBit);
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

    public static void Clear(uint mask)
    {
        if (GlClear != null) GlClear(mask);
    }

    /// <summary>Sends what is queued to the driver without waiting for it to be drawn.</summary>
    public static void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        if (GlFlush != null) GlFlush();
    }
}
