namespace Moonlit.Game;

/// <summary>Screen-shape tests on the longer side over the shorter.</summary>
public sealed class GetAspect
{
    private readonly int _width, _height;

    public GetAspect(int width, int height) { _width = width; _height = height; }

    private float Ratio => _width <= 0 || _height <= 0 ? 0f : (float)System.Math.Max(_width, _height) / System.Math.Min(_width, _height);

    /// <summary>Tablets near 4:3.</summary>
    public bool CheckAspect34() { float r = Ratio; return r > 1.3f && r < 1.35f; }
    /// <summary>Tall phones near 9:19.</summary>
    public bool CheckAspect919() { float r = Ratio; return r > 1.9f && r < 2.3f; }
    public bool CheckAspect12() => Ratio == 2.0f;
    public bool CheckSmallScreen() => _width < 1000 && _height < 1000;
}
