using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlColor = Raylib_cs.Color;

namespace Moonlit.Platform.Raylib;

/// <summary>
/// Every raylib call the frame's drawing makes goes through here, so a capture attached to it records
/// exactly what was drawn, with its arguments, for a benchmark to replay without the engine in between.
/// It also counts what each camera sent.
/// </summary>
internal sealed class RaylibDraw
{
    /// <summary>While set, each call is recorded too (made only then: a frame without one builds no closures).</summary>
    public DrawCapture? Capture;

    public int DrawCalls { get; private set; }
    /// <summary>Vertices sent (meshes and quads): software drawing shades them on one thread.</summary>
    public int Vertices { get; private set; }

    public void ResetCounts()
    {
        DrawCalls = 0;
        Vertices = 0;
    }

    /// <summary>Counts a draw a part made and recorded itself (the sky's gradient, with a program of its own).</summary>
    public void Counted(int vertices)
    {
        DrawCalls++;
        Vertices += vertices;
    }

    public static RlColor ToRl(Platform.Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public void ClearBackground(RlColor colour)
    {
        BufferClear.All(colour);
        Capture?.Add(ClearOp(colour));
    }

    /// <summary>Clears only the depth buffer, for cameras drawn over what is already there.</summary>
    public void ClearDepth()
    {
        BufferClear.Depth();
        Capture?.Add(BufferClear.Depth);
    }

    public void BeginView(Camera3D view, float near, float far)
    {
        BeginViewNow(view, near, far);
        Capture?.Add(BeginOp(view, near, far));
    }

    public void EndView()
    {
        Raylib_cs.Raylib.EndMode3D();
        Capture?.Add(Raylib_cs.Raylib.EndMode3D);
    }

    public void DepthWrites(bool on)
    {
        if (on)
        {
            Rlgl.EnableDepthMask();
            Capture?.Add(Rlgl.EnableDepthMask);
        }
        else
        {
            Rlgl.DisableDepthMask();
            Capture?.Add(Rlgl.DisableDepthMask);
        }
    }

    public void Lights(WorldShader shader, LightSet lights)
    {
        shader.SetLights(lights);
        if (Capture != null) Capture.Add(LightsOp(shader, lights.Copy()));
    }

    public void View(WorldShader shader, Vector3 eye, Vector3 fogColour, float fogStart, float fogEnd)
    {
        shader.SetView(eye, fogColour, fogStart, fogEnd);
        Capture?.Add(ViewOp(shader, eye, fogColour, fogStart, fogEnd));
    }

    /// <summary>How much each baked flame swells this frame, for the baked light to follow.</summary>
    public void Flames(WorldShader shader, float[] swell)
    {
        shader.SetFlames(swell);
        if (Capture != null) Capture.Add(FlamesOp(shader, (float[])swell.Clone()));
    }

    public void PointLights(WorldShader shader, Vector4[] positions, Vector3[] colours, int count)
    {
        shader.SetPointLights(positions, colours, count);
        if (Capture != null) Capture.Add(PointLightsOp(shader, (Vector4[])positions.Clone(), (Vector3[])colours.Clone(), count));
    }

    /// <summary>What the next mesh drawn with this shader looks like: its glow, burn, light and colour.</summary>
    public void Surface(WorldShader shader, Vector3 emission, float remaining, bool unlit, Vector2 open, RlColor colour)
    {
        SurfaceNow(shader, emission, remaining, unlit, open, colour);
        Capture?.Add(SurfaceOp(shader, emission, remaining, unlit, open, colour));
    }

    /// <summary>The pattern the next single thing drawn with this shader wears.</summary>
    public void ThingGrain(WorldShader shader, Vector4 weights, Vector3 size, float metres, Vector2 drift)
    {
        shader.SetThingGrain(weights, size, metres, drift);
        Capture?.Add(ThingGrainOp(shader, weights, size, metres, drift));
    }

    public void Mesh(Mesh mesh, RlMaterial material, Matrix4x4 transform)
    {
        Raylib_cs.Raylib.DrawMesh(mesh, material, transform);
        Capture?.Add(MeshOp(mesh, material, transform));
        DrawCalls++;
        Vertices += mesh.VertexCount;
    }

    /// <summary>Textured quads blended over the picture, without depth writes or back-face culling.</summary>
    public void Quads(List<Quad> quads, BlendMode blend, Texture2D texture) => Quads(quads, blend, texture, default);

    /// <summary>Soft round spots: the spot's own program where the driver took it, else its texture.</summary>
    public void Quads(List<Quad> quads, BlendMode blend, SoftDot dot) => Quads(quads, blend, dot.Texture, dot.Ok ? dot.Shader : default);

    private void Quads(List<Quad> quads, BlendMode blend, Texture2D texture, Shader shader)
    {
        QuadsNow(quads, blend, texture, shader);
        Capture?.Add(QuadsOp(new List<Quad>(quads), blend, texture, shader));
        DrawCalls++;
        Vertices += 4 * quads.Count;
    }

    public void Rectangle(Rectangle r, RlColor tint)
    {
        Raylib_cs.Raylib.DrawRectangleRec(r, tint);
        Capture?.Add(RectangleOp(r, tint));
    }

    public void Rectangle(Rectangle r, Vector2 origin, float angle, RlColor tint)
    {
        Raylib_cs.Raylib.DrawRectanglePro(r, origin, angle, tint);
        Capture?.Add(TurnedRectangleOp(r, origin, angle, tint));
    }

    public void Texture(Texture2D texture, Rectangle src, Rectangle dst, Vector2 origin, float angle, RlColor tint)
    {
        Raylib_cs.Raylib.DrawTexturePro(texture, src, dst, origin, angle, tint);
        Capture?.Add(TextureOp(texture, src, dst, origin, angle, tint));
    }

    private static void BeginViewNow(Camera3D view, float near, float far)
    {
        Rlgl.SetClipPlanes(near, far);
        Raylib_cs.Raylib.BeginMode3D(view);
    }

    private static unsafe void SurfaceNow(WorldShader shader, Vector3 emission, float remaining, bool unlit, Vector2 open, RlColor colour)
    {
        shader.SetSurface(emission, remaining, unlit, open);
        shader.Material.Maps[(int)MaterialMapIndex.Albedo].Color = colour;
    }

    private static void QuadsNow(List<Quad> quads, BlendMode blend, Texture2D texture, Shader shader)
    {
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        if (shader.Id != 0) Raylib_cs.Raylib.BeginShaderMode(shader);
        Raylib_cs.Raylib.BeginBlendMode(blend);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < quads.Count; i++)
        {
            var q = quads[i];
            Rlgl.Color4ub(q.C.R, q.C.G, q.C.B, q.C.A);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(q.A.X, q.A.Y, q.A.Z);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(q.B.X, q.B.Y, q.B.Z);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(q.D.X, q.D.Y, q.D.Z);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(q.E.X, q.E.Y, q.E.Z);
        }
        Rlgl.End();
        // Draw the quads now, while culling and depth writes are off: rlgl only flushes on its own when
        // the blend mode changes, and alpha blending is already its default.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Raylib_cs.Raylib.EndBlendMode();
        if (shader.Id != 0) Raylib_cs.Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    // What a capture records: each closure is made in a method of its own, so a call without a capture builds none.
    private static Action ClearOp(RlColor colour) => () => BufferClear.All(colour);
    private static Action BeginOp(Camera3D view, float near, float far) => () => BeginViewNow(view, near, far);
    private static Action LightsOp(WorldShader shader, LightSet copy) => () => shader.SetLights(copy);
    private static Action ViewOp(WorldShader shader, Vector3 eye, Vector3 fogColour, float fogStart, float fogEnd) =>
        () => shader.SetView(eye, fogColour, fogStart, fogEnd);
    private static Action FlamesOp(WorldShader shader, float[] swell) => () => shader.SetFlames(swell);
    private static Action PointLightsOp(WorldShader shader, Vector4[] positions, Vector3[] colours, int count) =>
        () => shader.SetPointLights(positions, colours, count);
    private static Action SurfaceOp(WorldShader shader, Vector3 emission, float remaining, bool unlit, Vector2 open, RlColor colour) =>
        () => SurfaceNow(shader, emission, remaining, unlit, open, colour);
    private static Action ThingGrainOp(WorldShader shader, Vector4 weights, Vector3 size, float metres, Vector2 drift) =>
        () => shader.SetThingGrain(weights, size, metres, drift);
    private static Action MeshOp(Mesh mesh, RlMaterial material, Matrix4x4 transform) => () => Raylib_cs.Raylib.DrawMesh(mesh, material, transform);
    private static Action QuadsOp(List<Quad> quads, BlendMode blend, Texture2D texture, Shader shader) => () => QuadsNow(quads, blend, texture, shader);
    private static Action RectangleOp(Rectangle r, RlColor tint) => () => Raylib_cs.Raylib.DrawRectangleRec(r, tint);
    private static Action TurnedRectangleOp(Rectangle r, Vector2 origin, float angle, RlColor tint) =>
        () => Raylib_cs.Raylib.DrawRectanglePro(r, origin, angle, tint);
    private static Action TextureOp(Texture2D texture, Rectangle src, Rectangle dst, Vector2 origin, float angle, RlColor tint) =>
        () => Raylib_cs.Raylib.DrawTexturePro(texture, src, dst, origin, angle, tint);
}

/// <summary>One camera-facing quad: its colour and its four corners in drawing order.</summary>
internal readonly record struct Quad(RlColor C, Vector3 A, Vector3 B, Vector3 D, Vector3 E)
{
    public static byte Byte(float f) => (byte)System.Math.Clamp((int)(f * 255f + 0.5f), 0, 255);
}
