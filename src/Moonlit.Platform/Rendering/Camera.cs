using System.Numerics;

namespace Moonlit.Platform;

public enum CameraClear { SolidColor, DepthOnly, Nothing }

/// <summary>
/// A perspective camera looking along its object's +z. Projection helpers live here so that headless
/// tests can place world tap targets exactly as the window does.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.05f;
    public float Far { get; set; } = 400f;
    /// <summary>Cameras draw in increasing depth.</summary>
    public int Depth { get; set; }
    public int CullingMask { get; set; } = Layers.WorldMask;
    public CameraClear Clear { get; set; } = CameraClear.SolidColor;
    public Color BackgroundColor { get; set; } = new(0.02f, 0.03f, 0.08f, 1f);
    /// <summary>Fog over distance (metres); FogEnd 0 switches fog off.</summary>
    public Color FogColor { get; set; } = new(0.03f, 0.04f, 0.09f, 1f);
    public float FogStart { get; set; } = 20f;
    public float FogEnd { get; set; }

    /// <summary>View matrix (row-vector form) of the left-handed world: camera space has +z forward.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(SceneObject.Rotation) * Matrix4x4.CreateTranslation(SceneObject.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>
    /// A world point in screen pixels (origin top left, y down) and its depth along the view; depth ≤ 0 is behind.
    /// </summary>
    public Vector3 WorldToScreen(Vector3 world, float screenWidth, float screenHeight)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        if (v.Z <= 1e-6f) return new Vector3(float.NaN, float.NaN, v.Z);
        float f = 1f / MathF.Tan(FieldOfView * MathF.PI / 360f);
        float aspect = screenWidth / screenHeight;
        float ndcX = v.X * f / (aspect * v.Z);
        float ndcY = v.Y * f / v.Z;
        return new Vector3((ndcX + 1f) * 0.5f * screenWidth, (1f - ndcY) * 0.5f * screenHeight, v.Z);
    }

    /// <summary>The ray from the camera through a screen pixel (origin top left), in world space.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(float x, float y, float screenWidth, float screenHeight)
    {
        float f = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float aspect = screenWidth / screenHeight;
        float ndcX = x / screenWidth * 2f - 1f;
        float ndcY = 1f - y / screenHeight * 2f;
        var local = Vector3.Normalize(new Vector3(ndcX * f * aspect, ndcY * f, 1f));
        return (SceneObject.Position, Vector3.Normalize(Vector3.Transform(local, SceneObject.Rotation)));
    }
}
