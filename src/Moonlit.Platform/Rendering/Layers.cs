namespace Moonlit.Platform;

/// <summary>Render layers: the main camera draws the world, the item camera only item models.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int UI = 5;
    public const int Item = 8;

    public const int WorldMask = 1 << Default;
    public const int ItemMask = 1 << Item;
}
