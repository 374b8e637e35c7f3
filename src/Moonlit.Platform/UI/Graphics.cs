using System.Numerics;
namespace Moonlit.Platform;

/// <summary>A coloured rectangle, optionally showing a named sprite (a picture drawn by code or a PNG).</summary>
public sealed class Image : Behaviour
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Sprite name; empty draws a plain rectangle.</summary>
    public string Sprite { get; set; } = "";
    /// <summary>Whether the image catches taps (and blocks those behind it).</summary>
    public bool RaycastTarget { get; set; } = true;
    public bool PreserveAspect { get; set; }
}

/// <summary>
/// A picture that comes from outside at run time (a downloaded PNG), or until then a built-in sprite or colour.
/// Disabled, it is neither drawn nor tapped.
/// </summary>
public sealed class RawImage : Behaviour
{
    public Color Color { get; set; } = Color.White;
    /// <summary>The built-in picture shown while no picture has been set; empty draws a plain rectangle.</summary>
    public string Sprite { get; set; } = "";
    public bool RaycastTarget { get; set; } = true;
    /// <summary>The PNG file set last, or null.</summary>
    public byte[]? Picture { get; private set; }
    /// <summary>The picture's own size in pixels.</summary>
    public Vector2 PictureSize { get; private set; }
    /// <summary>Bumped on each new picture, so the renderer can make its texture again.</summary>
    public int Version { get; private set; }

    /// <summary>Takes a PNG file; anything that is not one is refused (false) and the picture stays as it was.</summary>
    public bool SetPicture(byte[] png)
    {
        if (!PngSize(png, out int w, out int h)) return false;
        Picture = png;
        PictureSize = new Vector2(w, h);
        Version++;
        return true;
    }

    /// <summary>Width and height from a PNG's header; false when the bytes do not start as a PNG does.</summary>
    public static bool PngSize(byte[]? data, out int width, out int height)
    {
        width = height = 0;
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (data == null || data.Length < 24 || !data.AsSpan(0, 8).SequenceEqual(signature)) return false;
        if (data[12] != 'I' || data[13] != 'H' || data[14] != 'D' || data[15] != 'R') return false;
        width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(16, 4));
        height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(20, 4));
        // Far beyond any banner: a header claiming more is not trusted.
        return width is > 0 and <= 8192 && height is > 0 and <= 8192;
    }
}

public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

public sealed class Text : Behaviour
{
    private string _value = "";
    public string Value { get => _value; set { if (_value != value) { _value = value ?? ""; Version++; } } }
    public float FontSize { get; set; } = 36f;
    public Color Color { get; set; } = Color.White;
    public TextAlign Alignment { get; set; } = TextAlign.Center;
    public bool Wrap { get; set; } = true;
    /// <summary>A wrapped text's lines made as even as their count allows (a title), not filled one by one.</summary>
    public bool Balance { get; set; }
    /// <summary>Font family name under content/fonts; empty uses the current language's font.</summary>
    public string Font { get; set; } = "";
    public bool RaycastTarget { get; set; }
    /// <summary>Bumped on each change, so the renderer can cache the laid-out text.</summary>
    public int Version { get; private set; }
}

/// <summary>
/// A tappable element. A tap calls <see cref="Clicked"/> and sends <see cref="Message"/> to
/// <see cref="Target"/> (its own object when unset), with <see cref="Argument"/> when given.
/// </summary>
public sealed class Button : Behaviour, IPointerClickHandler
{
    public bool Interactable { get; set; } = true;
    public SceneObject? Target { get; set; }
    public string Message { get; set; } = "";
    public int? Argument { get; set; }

    public event Action? Clicked;

    public void OnPointerClick()
    {
        if (!Interactable) return;
        Clicked?.Invoke();
        if (Message.Length == 0) return;
        var target = Target ?? SceneObject;
        if (Argument is int a) Engine.Messages.Send(target, Message, a);
        else Engine.Messages.Send(target, Message);
    }
}

/// <summary>A horizontal slider; a tap or drag sets its value from the pointer's place along it.</summary>
public sealed class Slider : Behaviour, IPointerDragHandler
{
    private float _value;
    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public float Value
    {
        get => _value;
        set
        {
            float v = System.Math.Clamp(value, MinValue, MaxValue);
            if (v == _value) return;
            _value = v;
            Show();
            ValueChanged?.Invoke(v);
            if (Message.Length > 0 && SceneObject?.Scene != null) Engine.Messages.Send(Target ?? SceneObject, Message, v);
        }
    }
    /// <summary>Sent with the new value on every change.</summary>
    public string Message { get; set; } = "";
    public SceneObject? Target { get; set; }
    public event Action<float>? ValueChanged;

    /// <summary>The part of the track up to the value, stretched from the left end (optional).</summary>
    public SceneObject? Fill { get; set; }
    /// <summary>The knob, placed at the value along the track (optional).</summary>
    public SceneObject? Handle { get; set; }

    /// <summary>How far along the track the value lies, 0 at the left end, 1 at the right.</summary>
    public float Fraction => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;

    /// <summary>Sets the value without notifying (loading a stored setting).</summary>
    public void SetValueWithoutNotify(float value)
    {
        _value = System.Math.Clamp(value, MinValue, MaxValue);
        Show();
    }

    public void OnPointerDrag(float fraction)
    {
        if (Interactable) Value = MinValue + (MaxValue - MinValue) * System.Math.Clamp(fraction, 0f, 1f);
    }

    protected override void Awake() => Show();

    // Fill and knob follow the value along the slider's own width.
    private void Show()
    {
        var rect = SceneObject?.GetBehaviour<UiRect>();
        if (rect == null) return;
        float width = rect.Size.X, along = Fraction * width;
        if (Handle != null) Handle.LocalPosition = new Vector3(along - width / 2, Handle.LocalPosition.Y, Handle.LocalPosition.Z);
        if (Fill?.GetBehaviour<UiRect>() is { } fill)
        {
            fill.Size = new Vector2(along, fill.Size.Y);
            Fill.LocalPosition = new Vector3((along - width) / 2, Fill.LocalPosition.Y, Fill.LocalPosition.Z);
        }
    }
}
