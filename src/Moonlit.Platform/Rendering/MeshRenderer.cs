namespace Moonlit.Platform;

public enum PrimitiveShape { Box, Cylinder, Sphere, Plane, Cone, Quad }

/// <summary>
/// The grain a backend may lay over a material's colour, at one scale everywhere in the world. None keeps a
/// surface flat: clue faces (letters, drawings, symbols) keep their full contrast.
/// </summary>
public enum SurfacePattern { None, Wood, Tatami, Paper, Plaster, Stone, RoofTile, Grass, Gravel, Bark, Cloth, Earth, Water, Rock }

/// <summary>
/// Named material properties the game animates ("_Color", "_EmissionColor", "_Progress").
/// Materials are shared by name unless a renderer asks for its own copy, as lantern glass does.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string EmissionProperty = "_EmissionColor";
    public const string ProgressProperty = "_Progress";

    private readonly Dictionary<string, Color> _colors = new();
    private readonly Dictionary<string, float> _floats = new();

    public Material() : this("default") { }

    public Material(string name) { Name = name; SetColor(ColorProperty, Color.White); SetColor(EmissionProperty, Color.Black); Version = 0; }

    // The renderer reads these of every material every frame: kept beside the tables, not looked up.
    private Color _color, _emission;
    private bool _hasProgress;
    private float _progress;

    public string Name { get; set; }
    /// <summary>Bumped on every change so the renderer can rebuild cached geometry colours.</summary>
    public int Version { get; private set; }
    /// <summary>Unlit materials ignore lights (sky, glowing paper, emissive dots).</summary>
    public bool Unlit { get; set; }
    public SurfacePattern Pattern { get; set; }

    public Color Color { get => _color; set => SetColor(ColorProperty, value); }
    public Color EmissionColor { get => _emission; set => SetColor(EmissionProperty, value); }
    /// <summary>Burn-away dissolve: 1 whole, falling to 0 as it burns away.</summary>
    public float Progress { get => _progress; set => SetFloat(ProgressProperty, value); }

    /// <summary>How much of it is left to burn away: 1 unless a dissolve was ever set, then its progress in 0..1.</summary>
    public float Remaining => _hasProgress ? System.Math.Clamp(_progress, 0f, 1f) : 1f;

    public bool HasProperty(string name) => _colors.ContainsKey(name) || _floats.ContainsKey(name);
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.Black;
    public void SetColor(string name, Color value)
    {
        _colors[name] = value;
        if (name == ColorProperty) _color = value;
        else if (name == EmissionProperty) _emission = value;
        Version++;
        SceneStamps.LookChanged();
    }
    public float GetFloat(string name) => _floats.TryGetValue(name, out var f) ? f : 0f;
    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        if (name == ProgressProperty) { _hasProgress = true; _progress = value; }
        Version++;
        SceneStamps.LookChanged();
    }

    public Material Clone(string? name = null)
    {
        var m = new Material(name ?? Name) { Unlit = Unlit, Pattern = Pattern };
        foreach (var (k, v) in _colors) m._colors[k] = v;
        m._color = _color;
        m._emission = _emission;
        foreach (var (k, v) in _floats) m._floats[k] = v;
        m._hasProgress = _hasProgress;
        m._progress = _progress;
        return m;
    }
}

/// <summary>Draws one primitive shape of unit size, scaled by its object, with a material.</summary>
public sealed class MeshRenderer : Behaviour
{
    private PrimitiveShape _shape = PrimitiveShape.Box;
    private Material _material = new("default");
    private bool _static = true;

    // Setting what is already there is no change, and keeps the renderer's kept geometry standing.
    public PrimitiveShape Shape { get => _shape; set { if (_shape == value) return; _shape = value; SceneStamps.LookChanged(); } }
    public Material Material { get => _material; set { if (ReferenceEquals(_material, value)) return; _material = value; SceneStamps.LookChanged(); } }
    /// <summary>Static geometry may be baked and batched by the renderer.</summary>
    public bool Static { get => _static; set { if (_static == value) return; _static = value; SceneStamps.LookChanged(); } }
    private bool _smooth;
    /// <summary>
    /// A round thing a close-up shows large (a watch, a coin, a button): drawn with many facets instead of the few
    /// its size in metres would get. Facets cost vertices, so this is for what is seen close.
    /// </summary>
    public bool Smooth { get => _smooth; set { if (_smooth == value) return; _smooth = value; SceneStamps.LookChanged(); } }
    private int _sides;
    /// <summary>
    /// Round shapes drawn with exactly this many sides around (3 makes a cylinder a triangular prism; up to 32),
    /// for a round thing that needs more facets than its size gives but not all of Smooth's; 0 leaves it to the
    /// size it is seen at and Smooth.
    /// </summary>
    public int Sides
    {
        get => _sides;
        set
        {
            int sides = value <= 0 ? 0 : System.Math.Clamp(value, MinSides, MaxSides);
            if (_sides == sides) return; _sides = sides; SceneStamps.LookChanged();
        }
    }
    public const int MinSides = 3, MaxSides = 32;
    private float _bevel;
    /// <summary>
    /// A box seen close (a drawer, a chest, a table's edge): its edges cut back at 45 degrees by this much of the
    /// space it is placed in (metres for the village; an item model's own units, so its bevel grows with it in a
    /// close-up), so each catches the light as a real edge does; never more than a quarter of its thinnest side.
    /// 0 leaves it sharp.
    /// </summary>
    public float Bevel
    {
        get => _bevel;
        set { float b = value > 0f ? value : 0f; if (_bevel == b) return; _bevel = b; SceneStamps.LookChanged(); }
    }
    public bool CastsLight { get; set; }
    /// <summary>What the drawing backend keeps for this renderer between frames (its own object, opaque here).</summary>
    public object? BackendState { get; set; }
}

public enum LightKind { Point, Directional }

public sealed class Light : Behaviour
{
    public LightKind Kind { get; set; } = LightKind.Point;
    public Color Color { get; set; } = new(1f, 0.8f, 0.55f, 1f);
    public float Intensity { get; set; } = 1f;
    /// <summary>Reach of a point light, in metres.</summary>
    public float Range { get; set; } = 5f;
    /// <summary>How far a flame's light swells and dips about its intensity (0 steady, 0.1 a tenth either way).</summary>
    public float Flicker { get; set; }
}
