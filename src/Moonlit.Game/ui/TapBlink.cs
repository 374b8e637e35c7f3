using Moonlit.Platform;

namespace Moonlit.Game.UI;

/// <summary>A tap marker's blink: shown off when it appears, then on and off in turn every 0.7 s.</summary>
public static class TapBlink
{
    public const float BlinkSeconds = 0.7f;

    public static void Start(Image? image, string offSprite, ref float timer, ref bool onTap)
    {
        if (image != null) image.Sprite = offSprite;
        timer = 0f;
        onTap = false;
    }

    public static void Step(float deltaTime, Image? image, string onSprite, string offSprite, ref float timer, ref bool onTap)
    {
        timer += deltaTime;
        if (timer < BlinkSeconds) return;
        if (image != null) image.Sprite = onTap ? offSprite : onSprite;
        timer = 0f;
        onTap = !onTap;
    }
}
