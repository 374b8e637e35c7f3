namespace Moonlit.Platform.Raylib;

/// <summary>
/// The raylib calls of one frame, recorded with their arguments so that a benchmark can replay exactly the
/// same drawing without the engine in between.
/// </summary>
public sealed class DrawCapture
{
    internal readonly List<Action> Ops = new();
    public int Count => Ops.Count;

    internal void Add(Action op) => Ops.Add(op);

    public void Replay(int skip = -1)
    {
        for (int i = 0; i < Ops.Count; i++)
            if (i != skip) Ops[i]();
    }

    /// <summary>Which renderer step recorded call i (its method name), for attributing frame time.</summary>
    public string Describe(int i)
    {
        var op = Ops[i];
        var name = op.Method.Name;
        int a = name.IndexOf('<'), b = name.IndexOf('>');
        if (a >= 0 && b > a) name = name[(a + 1)..b];
        // What the call drew: the rectangle or mesh size it captured.
        if (op.Target != null)
            foreach (var f in op.Target.GetType().GetFields())
            {
                var v = f.GetValue(op.Target);
                if (v is Raylib_cs.Rectangle r) return $"{name} {r.Width:F0}x{r.Height:F0} at {r.X:F0},{r.Y:F0}";
                if (v is Raylib_cs.Mesh m) return $"{name} {m.VertexCount} vertices";
            }
        return name;
    }
}
