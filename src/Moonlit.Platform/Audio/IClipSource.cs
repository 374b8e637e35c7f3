namespace Moonlit.Platform;

/// <summary>The clips a game plays, by name, and how each is made: the game gives its own at boot.</summary>
public interface IClipSource
{
    /// <summary>Clips that loop (music, ambience); they are made first, in this order.</summary>
    IReadOnlyList<string> Loops { get; }
    /// <summary>One-shot clips.</summary>
    IReadOnlyList<string> Effects { get; }
    /// <summary>16-bit mono PCM at <see cref="SynthBuffer.SampleRate"/>, or null for a name it has no sound for.</summary>
    short[]? Render(string name);
}
