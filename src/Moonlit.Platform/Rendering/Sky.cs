namespace Moonlit.Platform;

/// <summary>
/// The night sky a backend draws behind the world wherever nothing stands: a gradient from the horizon (the
/// fog's colour, so far things melt into it) to the zenith, a few slow clouds, twinkling stars and the moon,
/// drawn round whatever part of the view it is in. The moon object keeps its place, material and size; the sky
/// draws it in its own pass instead of as a sphere.
/// </summary>
public sealed class Sky : Behaviour
{
    public Color Zenith { get; set; } = new(0.016f, 0.024f, 0.055f, 1f);
    public Color Horizon { get; set; } = new(0.047f, 0.078f, 0.14f, 1f);
    /// <summary>How the sky brightens towards the moon.</summary>
    public Color MoonGlow { get; set; } = new(0.05f, 0.06f, 0.09f, 1f);
    public int Stars { get; set; } = 140;
    /// <summary>No star is set higher than this (degrees above the horizon), keeping the top of the sky clear.</summary>
    public float StarsUpTo { get; set; } = 70f;
    public int Clouds { get; set; } = 5;
    /// <summary>Degrees of sky a cloud drifts across per second of game time.</summary>
    public float CloudDrift { get; set; } = 0.4f;
    public int Seed { get; set; } = 11;
    /// <summary>The object the sky draws as its moon; its own renderer is left to the sky.</summary>
    public SceneObject? Moon { get; set; }
}

/// <summary>
/// A still water surface (its children's planes) that glints: small specks of moonlight come and go on it,
/// brightest where it mirrors the moon towards the eye.
/// </summary>
public sealed class MoonGlints : Behaviour
{
    /// <summary>Metres between the points a glint may show at.</summary>
    public float Spacing { get; set; } = 0.55f;
    /// <summary>How far (degrees) from the mirror angle the ripples still throw the moon back.</summary>
    public float Spread { get; set; } = 14f;
    public Color Color { get; set; } = new(0.75f, 0.8f, 0.95f, 1f);
    public int Seed { get; set; } = 3;
}
