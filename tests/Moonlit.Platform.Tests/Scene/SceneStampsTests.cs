/*
 * Checks the two static counters, SceneStamps.Pose and SceneStamps.Look, against single changes
 * made to a small scene. Each row of the table names a change and says which counter has to move;
 * the theory builds the scene, reads the counters, applies the change through a switch and
 * compares. The counters are shared by the whole process, so the readings have to come after the
 * setup, and the class sits in a named collection to keep it from running beside other tests of
 * that collection. A second theory pins how the side count of a renderer is limited.
 */
using System.Numerics;

namespace Moonlit.Platform.Tests.Scene;

/// <summary>
/// The window trusts these counters to say when its kept geometry may be stale: a change they miss is a
/// picture that does not follow the game.
/// </summary>
[Collection(SceneStampsCollection.Name)]
public class SceneStampsTests
{
    /// <summary>
    /// The first text in a row must match a case label in the switch exactly. A row without a
    /// matching case changes nothing, so one that expects false, false would pass without testing
    /// anything.
    /// </summary>
    public static TheoryData<string, bool, bool> Changes => new()
    {
        // change, pose moves, look moves
        { "position", true, false },
        { "rotation", true, false },
        { "scale", true, false },
        { "euler angles", true, false },
        { "world position of a child", true, false },
        { "re-parented", true, false },
        { "material colour", false, true },
        { "material emission", false, true },
        { "burn progress", false, true },
        { "another material", false, true },
        { "shape", false, true },
        { "static flag", false, true },
        { "layer", false, true },
        { "smooth", false, true },
        { "sides", false, true },
        { "sides past the most, which is what they are", false, false },
        { "same position again", false, false },
        { "same rotation again", false, false },
        { "same material again", false, false },
        { "same shape again", false, false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_change_a_renderer_keeps_moves_its_counter(string change, bool pose, bool look)
    {
        var engine = TestEngine.Create();
        var scene = engine.Scenes.Active!;
        var post = scene.CreateObject("Post");
        post.LocalPosition = new Vector3(1, 0, 2);
        post.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        var sign = scene.CreateObject("Sign", post);
        var r = sign.AddBehaviour<MeshRenderer>();
        var other = scene.CreateObject("Other");
        // Read only now, because building the scene may move the counters too. Only a difference
        // from these values is tested, not its size.
        long world = sign.WorldStamp, poseBefore = SceneStamps.Pose, lookBefore = SceneStamps.Look;
        var worldBefore = sign.WorldMatrix;

        switch (change)
        {
            case "position": post.LocalPosition = new Vector3(5, 0, 0); break;
            case "rotation": post.LocalRotation = Quaternion.Identity; break;
            case "scale": sign.LocalScale = new Vector3(2, 1, 1); break;
            case "euler angles": post.LocalEulerAngles = new Vector3(0, 90, 0); break;
            case "world position of a child": sign.Position = new Vector3(0, 3, 0); break;
            case "re-parented": sign.SetParent(other); break;
            case "material colour": r.Material.Color = new Color(1, 0, 0, 1); break;
            case "material emission": r.Material.EmissionColor = new Color(0, 1, 0, 1); break;
            case "burn progress": r.Material.Progress = 0.5f; break;
            case "another material": r.Material = new Material("stone"); break;
            case "shape": r.Shape = PrimitiveShape.Cylinder; break;
            case "static flag": r.Static = false; break;
            case "layer": sign.Layer = 3; break;
            case "smooth": r.Smooth = true; break;
            case "sides": r.Sides = 12; break;
            case "sides past the most, which is what they are":
                // Going to the maximum is itself a look change, so both baselines are read again
                // before 500 is assigned. That value is cut back to the maximum already held, and
                // neither counter may move.
                r.Sides = MeshRenderer.MaxSides; poseBefore = SceneStamps.Pose; lookBefore = SceneStamps.Look; r.Sides = 500; break;
            case "same position again": post.LocalPosition = post.LocalPosition; break;
            case "same rotation again": post.LocalRotation = post.LocalRotation; break;
            case "same material again": r.Material = r.Material; break;
            case "same shape again": r.Shape = r.Shape; break;
        }

        Assert.Equal(pose, poseBefore != SceneStamps.Pose);
        Assert.Equal(look, lookBefore != SceneStamps.Look);
        bool worldChanged = sign.WorldMatrix != worldBefore;
        // The object's own stamp has to move exactly when its matrix differs. Moving the parent
        // changes both for the child, while a new material colour changes neither.
        Assert.Equal(worldChanged, sign.WorldStamp != world);
        if (!pose && !look) Assert.Equal(worldBefore, sign.WorldMatrix);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-4, 0)]
    [InlineData(1, 3)]
    [InlineData(3, 3)]
    [InlineData(16, 16)]
    [InlineData(500, 32)]
    public void Sides_from_content_stay_within_what_the_meshes_are_built_for(int given, int kept)
    {
        // Zero and below give 0, a positive count too small for a polygon is raised to 3, and 500
        // is cut to 32. Values in between, such as 16, are kept.
        var r = TestEngine.Create().Scenes.Active!.CreateObject("Disc").AddBehaviour<MeshRenderer>();
        r.Sides = given;
        Assert.Equal(kept, r.Sides);
    }
}
