/*
 * Compares the world matrix an object keeps with one worked out afresh from the local matrices up
 * its parent chain. The theory builds grandparent, parent and child, reads the child's matrix once
 * so that it is cached, makes one change at or above the child, and then compares the two within a
 * tolerance.
 */
using System.Numerics;

namespace Moonlit.Platform.Tests.Scene;

public class TransformTests
{
    /// <summary>
    /// Recurses to the top, multiplying local by parent on the right, which is the order for row
    /// vectors: the child's own transform applies first.
    /// </summary>
    private static Matrix4x4 Uncached(SceneObject o) => o.Parent == null ? o.LocalMatrix : o.LocalMatrix * Uncached(o.Parent);

    private static void AssertSame(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) < 1e-4f, $"[{r},{c}] expected {expected[r, c]}, got {actual[r, c]}");
    }

    public static TheoryData<string> Changes => new()
    {
        "grandparent moves", "grandparent turns", "parent scales", "parent's euler angles", "child's world position set",
        "re-parented under the other root", "re-parented to the top", "nothing",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_world_matrix_follows_every_change_above_and_at_the_object(string change)
    {
        var grand = new SceneObject("grand") { LocalPosition = new Vector3(1, 2, 3) };
        var parent = new SceneObject("parent") { LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f) };
        var child = new SceneObject("child") { LocalPosition = new Vector3(0, 1, 0), LocalScale = new Vector3(2, 2, 2) };
        var other = new SceneObject("other") { LocalPosition = new Vector3(-5, 0, 0) };
        parent.SetParent(grand);
        child.SetParent(parent);
        // Without this read nothing would be cached before the change, and a missed invalidation
        // could go unnoticed.
        _ = child.WorldMatrix; // cached from here on

        // The "nothing" row has no case on purpose of the comparison: it checks a second read with
        // no change between.
        switch (change)
        {
            case "grandparent moves": grand.LocalPosition = new Vector3(7, 0, 0); break;
            case "grandparent turns": grand.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f); break;
            case "parent scales": parent.LocalScale = new Vector3(1, 3, 1); break;
            case "parent's euler angles": parent.LocalEulerAngles = new Vector3(0, 0, 45); break;
            case "child's world position set": child.Position = new Vector3(4, 4, 4); break;
            case "re-parented under the other root": child.SetParent(other); break;
            case "re-parented to the top": child.SetParent(null); break;
        }

        AssertSame(Uncached(child), child.WorldMatrix);
        if (change == "child's world position set") Assert.True(Vector3.Distance(new Vector3(4, 4, 4), child.Position) < 1e-4f);
    }
}
