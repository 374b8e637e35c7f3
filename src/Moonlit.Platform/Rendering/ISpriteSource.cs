namespace Moonlit.Platform;

/// <summary>
/// Pictures a game paints by code, by sprite name, white on transparent (tinted by the image colour when
/// drawn); the game gives its own at boot. A sprite it does not paint is read from content/sprites.
/// </summary>
public interface ISpriteSource
{
    /// <summary>RGBA bytes (row-major, top row first) and size, or null for a name that is not painted.</summary>
    (byte[] Rgba, int Width, int Height)? Paint(string name);
    /// <summary>Slice border (texture pixels) for sprites drawn nine-sliced; 0 for sprites drawn whole.</summary>
    int SliceBorder(string name);
}

/// <summary>Paints nothing: every sprite comes from content/sprites.</summary>
public sealed class NoSprites : ISpriteSource
{
    public static readonly NoSprites Instance = new();
    public (byte[] Rgba, int Width, int Height)? Paint(string name) => null;
    public int SliceBorder(string name) => 0;
}
