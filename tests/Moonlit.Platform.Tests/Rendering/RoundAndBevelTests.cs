/*
 * Tests the geometry of round shapes and bevelled boxes by measuring it, without drawing. Side
 * counts are checked against the gap between a polygon and its circle. Boxes are built at unit
 * size, wound counter-clockwise, then checked for closure, outward faces and equal cuts once
 * scaled.
 */
using System.Numerics;
using Moonlit.Platform.Raylib;

namespace Moonlit.Platform.Tests.Rendering;

public class RoundAndBevelTests
{
    [Fact]
    public void SidesAreTheFewestWhoseOutlineKeepsToItsCircle()
    {
        // The widest gap between circle and polygon lies at the middle of a side. A 100 px radius
        // strays about 1.9 px with 16 sides and 0.5 px with 32.
        static float Stray(float radius, int sides) => radius * (1f - MathF.Cos(MathF.PI / sides));
        var steps = PrimitiveGeometry.SideSteps;
        for (float radius = 0.25f; radius < 400f; radius *= 1.15f)
        {
            int sides = PrimitiveGeometry.SidesForPixels(radius);
            int at = Array.IndexOf(steps, sides);
            Assert.True(at >= 0, $"{sides} sides is no step");
            // The top step is exempt because no finer one exists to fall back on; the next check
            // proves that one step fewer would stray too far.
            if (sides < steps[^1]) Assert.True(Stray(radius, sides) <= PrimitiveGeometry.OutlineTolerance + 1e-4f, $"{radius} px at {sides}");
            if (at > 0) Assert.True(Stray(radius, steps[at - 1]) > PrimitiveGeometry.OutlineTolerance, $"{radius} px needs fewer than {sides}");
        }
        Assert.Equal(steps[0], PrimitiveGeometry.SidesForPixels(0f));
        Assert.Equal(steps[0], PrimitiveGeometry.SidesForPixels(float.NaN));
        Assert.Equal(steps[^1], PrimitiveGeometry.SidesForPixels(1e6f));
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 1)]
    [InlineData(0.6f, 0.25f, 0.02f, 1)]   // a drawer front: the thin side limits the cut
    [InlineData(2f, 0.5f, 0.3f, 3)]       // split into cells where a lamp lights it
    public void ABevelledBoxIsClosedFacesOutAndCutsEveryEdgeAlike(float sx, float sy, float sz, int cells)
    {
        var scale = new Vector3(sx, sy, sz);
        const float bevel = 0.006f;
        var widths = PrimitiveGeometry.BevelWidths(scale, bevel);
        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        PrimitiveGeometry.AppendBevelledBox(pos, nor, widths, cells);
        var p = pos.ToArray();
        var n = nor.ToArray();
        PrimitiveGeometry.OrientCounterClockwise(p, n);

        // Closed: every edge is shared by exactly two triangles, running opposite ways, so no crack or T-junction
        // lets the background through between a face and its bevel.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        // Faces may compute a shared corner with slightly different rounding, so corners are
        // matched at five decimals.
        static Vector3 Key(Vector3 v) => new(MathF.Round(v.X, 5), MathF.Round(v.Y, 5), MathF.Round(v.Z, 5));
        for (int i = 0; i < p.Length; i += 3)
            for (int e = 0; e < 3; e++)
            {
                var edge = (Key(p[i + e]), Key(p[i + (e + 1) % 3]));
                edges[edge] = edges.GetValueOrDefault(edge) + 1;
            }
        foreach (var ((a, b), count) in edges)
        {
            Assert.Equal(1, count);
            Assert.True(edges.ContainsKey((b, a)), $"edge {a}-{b} has no neighbour");
        }

        var min = p.Aggregate(Vector3.Min);
        var max = p.Aggregate(Vector3.Max);
        Assert.True(Vector3.Distance(max - min, Vector3.One) < 1e-4f);
        for (int i = 0; i < p.Length; i += 3)
        {
            // The solid is convex around the origin, so an outward normal points the same way as
            // the triangle's centre. A triangle without area gives zero and fails too.
            var face = Vector3.Cross(p[i + 1] - p[i], p[i + 2] - p[i]);
            Assert.True(Vector3.Dot(face, (p[i] + p[i + 1] + p[i + 2]) / 3) > 0, "an inward face");
        }

        // Scaled to the box, each edge is cut back by the same width in metres on both faces it joins.
        float want = MathF.Min(bevel, MathF.Min(sx, MathF.Min(sy, sz)) / 4f);
        var inset = (new Vector3(0.5f) - widths) * scale;
        Assert.True(Vector3.Distance(scale / 2 - inset, new Vector3(want)) < 1e-5f, $"cut back {scale / 2 - inset}");
    }

    /// <summary>
    /// One flat side brings the allowed cut to zero, and the result must be zero on all three axes
    /// rather than a division by that side.
    /// </summary>
    [Fact]
    public void ABoxWithNoRoomForABevelStaysSharp() =>
        Assert.Equal(Vector3.Zero, PrimitiveGeometry.BevelWidths(new Vector3(0.5f, 0f, 0.5f), 0.006f));
}
