using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Hud;

/// <summary>The painted pictures of the end-of-level popups: the checker, idle and lit, and the chef's hat.</summary>
public static class OutcomeSprites
{
    public const string CheckerIdle = "CheckerIdle";
    public const string CheckerLit = "CheckerLit";
    public const string ChefHat = "ChefHat";

    private const int Size = 128;

    /// <summary>Painted once per process.</summary>
    public static void Register()
    {
        if (!SpriteLibrary.TryGet(CheckerIdle, out _)) SpriteLibrary.Register(Checker(CheckerIdle, new Color(0.74f, 0.71f, 0.67f)));
        if (!SpriteLibrary.TryGet(CheckerLit, out _)) SpriteLibrary.Register(Checker(CheckerLit, UiTheme.Leaf));
        if (!SpriteLibrary.TryGet(ChefHat, out _)) SpriteLibrary.Register(Hat());
    }

    private static Sprite Checker(string name, Color disc)
    {
        var p = new SpritePainter(Size, Size);
        var c = p.Center;
        p.Fill(q => Sdf.Circle(q, c, 62f), disc);
        p.Fill(q => Sdf.Ring(q, c, 56f, 4f), Color.White.WithAlpha(0.35f));
        // The check of the built-in sprite, drawn at two thirds of its size in the middle of the disc.
        const float k = 0.66f;
        p.Fill(q => k * Check(c + (q - c) / k), Color.White);
        return p.ToSprite(name);
    }

    private static float Check(Vector2 q)
        => MathF.Min(Sdf.Capsule(q, new(24, 66), new(52, 38), 11), Sdf.Capsule(q, new(52, 38), new(104, 96), 11));

    private static Sprite Hat()
    {
        var p = new SpritePainter(Size, Size);
        p.Fill(q => HatShape(q) - 5f, UiTheme.Cocoa);
        p.Fill(HatShape, Color.White);
        // The band's seam.
        p.Fill(q => Sdf.RoundedBox(q, new(64, 44), new(30, 2.5f), 2f), UiTheme.Crust);
        return p.ToSprite(ChefHat);
    }

    private static float HatShape(Vector2 q)
    {
        float band = Sdf.RoundedBox(q, new(64, 32), new(30, 16), 5f);
        float puff = MathF.Min(Sdf.Circle(q, new(38, 74), 22f), MathF.Min(Sdf.Circle(q, new(64, 88), 27f), Sdf.Circle(q, new(90, 74), 22f)));
        float body = Sdf.RoundedBox(q, new(64, 60), new(30, 16), 4f);
        return MathF.Min(band, MathF.Min(puff, body));
    }
}
