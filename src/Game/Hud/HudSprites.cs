using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Game.Hud;

/// <summary>
/// The "off" pictures of the settings switches: the built-in icon faded and struck through, with a clear gap
/// around the stroke, registered as the icon's name + "Off".
/// </summary>
public static class HudSprites
{
    private const float OffIconAlpha = 0.5f;

    public static Sprite On(string name) => SpriteLibrary.Get(name)!;

    public static Sprite Off(string name)
    {
        string offName = name + "Off";
        if (SpriteLibrary.TryGet(offName, out var made)) return made;
        var sprite = StruckThrough(On(name), offName);
        SpriteLibrary.Register(sprite);
        return sprite;
    }

    // Painted, like its source, when first drawn.
    private static Sprite StruckThrough(Sprite source, string name) =>
        new(name, source.Width, source.Height, () => StrikePixels(source), source.Border, source.PixelsPerUnit);

    private static byte[] StrikePixels(Sprite source)
    {
        int w = source.Width, h = source.Height;
        var pixels = (byte[])source.Pixels.Clone();
        var a = new Vector2(w * 0.16f, h * 0.84f);
        var b = new Vector2(w * 0.84f, h * 0.16f);
        float stroke = w * 0.06f, gap = w * 0.11f;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float d = Sdf.Capsule(new Vector2(x + 0.5f, y + 0.5f), a, b, 0f);
                int i = (y * w + x) * 4;
                if (d < stroke)
                {
                    pixels[i] = pixels[i + 1] = pixels[i + 2] = pixels[i + 3] = 255;
                }
                else if (d < gap) pixels[i + 3] = 0;
                // The icon itself fades, so an off switch reads as off at a glance and not only by its thin stroke.
                else pixels[i + 3] = (byte)(pixels[i + 3] * OffIconAlpha);
            }
        return pixels;
    }
}
