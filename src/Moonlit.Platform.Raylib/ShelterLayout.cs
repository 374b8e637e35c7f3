using System.Numerics;

namespace Moonlit.Platform.Raylib;

/// <summary>
/// Lays the still world's large pieces out as shelter, and answers how open to the sky (x) and to the moon (y)
/// each batched vertex and each thing drawn alone is, and for batched vertices how much of the sky's and the
/// fill's light what stands close lets reach it (z: corners, contacts, under furniture).
/// </summary>
internal sealed class ShelterLayout
{
    private readonly Shelter _shelter = new();
    private int _version;
    private long _keptSignature;
    /// <summary>Openness by vertex (place, normal), kept while the pieces stay the same: lights settling lay the batches out again often.</summary>
    private readonly Dictionary<(Vector3, Vector3), Vector3> _openKept = new();

    /// <summary>The still world's large pieces, which shelter what is under and behind them from sky and moon.</summary>
    public void LayOut(Dictionary<MeshRenderer, TrackedRenderer> tracked, Vector3 moonForward)
    {
        _shelter.Clear(moonForward);
        foreach (var (_, t) in tracked)
            if (t.Batched && !t.EverMoved && t.Material != null && t.Layer != Layers.Item
                && t.Material.Color.A >= 0.999f && !t.Material.Unlit)
                _shelter.Add(t.Shape, t.World);
        if (_shelter.Signature != _keptSignature) _openKept.Clear();
        _keptSignature = _shelter.Signature;
        _version++;
    }

    /// <summary>Per vertex of what the builder holds (mirrored space); sheltered only when it is the world's.</summary>
    public Vector3[] OfVertices(MeshBuilder builder, bool sheltered)
    {
        var open = new Vector3[builder.VertexCount];
        if (sheltered)
            for (int i = 0; i < open.Length; i++)
            {
                // Only the house's fabric (what wears a pattern) is sheltered: props and every clue face on them
                // keep the light they were drawn to be read in.
                if (builder.Colors[i].A == 255) { open[i] = Vector3.One; continue; }
                var key = (builder.Positions[i], builder.Normals[i]);
                if (!_openKept.TryGetValue(key, out open[i]))
                {
                    var at = MeshBuilder.Mirror(key.Item1);
                    var normal = MeshBuilder.Mirror(key.Item2);
                    var o = _shelter.At(at, normal);
                    _openKept[key] = open[i] = new Vector3(o.X, o.Y, _shelter.Occlusion(at, normal));
                }
            }
        else open.AsSpan().Fill(Vector3.One);
        return open;
    }

    /// <summary>Sky and moon openness of a thing drawn alone, from its centre; worked out again only when it moved.</summary>
    public Vector2 OfThing(TrackedRenderer t, Vector3 moonForward)
    {
        if (t.OpenStamp == t.WorldStamp && t.OpenVersion == _version) return t.Open;
        t.OpenStamp = t.WorldStamp;
        t.OpenVersion = _version;
        var o = _shelter.At(new Vector3(t.World.M41, t.World.M42, t.World.M43), Vector3.UnitY);
        // The moon ray from the centre with an upward normal: a thing in the open is lit as before.
        var m = _shelter.At(new Vector3(t.World.M41, t.World.M42, t.World.M43), Vector3.Normalize(-moonForward));
        t.Open = new Vector2(o.X, m.Y);
        return t.Open;
    }
}
