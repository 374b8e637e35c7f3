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

    public void Replay()
    {
        foreach (var op in Ops) op();
    }
}
