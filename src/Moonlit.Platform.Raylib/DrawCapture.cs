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
    public string Describe(int i) => Ops[i].Method.Name;
}
