using Moonlit.Platform;

namespace Moonlit.Game.Localization;

/// <summary>
/// Base of everything on screen that follows the language: it listens to the store from creation to
/// destruction and redraws itself once at creation, so a board opened after a switch is already right.
/// </summary>
public abstract class UILocalizer : Behaviour
{
    private LocalizationData? _store;

    protected override void Awake()
    {
        _store = LocalizationData.Entity;
        _store?.AddListener(UpdateUI);
        UpdateUI();
    }

    protected override void OnDestroy() => _store?.RemoveListener(UpdateUI);

    public abstract void UpdateUI();
}

/// <summary>Sets its object's text and font from the store.</summary>
public sealed class TextLocalizer : UILocalizer
{
    private Text? _text;

    public LocalizedTextKey Key { get; set; }

    public override void UpdateUI()
    {
        var store = LocalizationData.Entity;
        if (store == null) return;
        _text ??= SceneObject.GetBehaviour<Text>();
        if (_text == null) return;
        // A key the store lacks keeps the text it was built with rather than going blank.
        var value = store.GetLocalizedText(Key);
        if (value == null) return;
        _text.Value = value;
        _text.Font = store.GetLocalizedFont() ?? "";
    }
}

/// <summary>One picture of an <see cref="ImageLocalizer"/>.</summary>
public sealed class SpriteData
{
    public AvailableLanguage Language { get; set; }
    public string Sprite { get; set; } = "";
}

/// <summary>Shows the picture of the current language, else the default language's.</summary>
public sealed class ImageLocalizer : UILocalizer
{
    private Image? _image;

    [SceneField] private List<SpriteData> _spriteDataList = new();

    public override void UpdateUI()
    {
        _image ??= SceneObject.GetBehaviour<Image>();
        if (_image == null) return;
        var current = LocalizationData.Entity?.CurrentLanguage ?? LocalizationData.DefaultLanguage;
        var sprite = GetSprite(current) ?? GetSprite(LocalizationData.DefaultLanguage);
        if (sprite != null) _image.Sprite = sprite;
    }

    public string? GetSprite(AvailableLanguage language)
    {
        foreach (var d in _spriteDataList) if (d.Language == language) return d.Sprite;
        return null;
    }

    public void SetSprite(AvailableLanguage language, string sprite)
    {
        int last = _spriteDataList.FindLastIndex(d => d.Language == language);
        if (last >= 0) _spriteDataList.RemoveAt(last);
        _spriteDataList.Add(new SpriteData { Language = language, Sprite = sprite });
    }
}

/// <summary>
/// Moves its object to the other side of its parent for a language read from the right (the lamp beside an
/// almanac row goes to the row's right, the almanac's first page to the right): its x is mirrored.
/// </summary>
public sealed class RightToLeftMirror : UILocalizer
{
    private float? _x;

    public override void UpdateUI()
    {
        _x ??= SceneObject.LocalPosition.X;
        var language = LocalizationData.Entity?.CurrentLanguage ?? LocalizationData.DefaultLanguage;
        var p = SceneObject.LocalPosition;
        SceneObject.LocalPosition = new System.Numerics.Vector3(LocalizationData.IsRightToLeft(language) ? -_x.Value : _x.Value, p.Y, p.Z);
    }
}
