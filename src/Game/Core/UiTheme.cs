using KitchenSiege.Engine;

namespace KitchenSiege.Game.Core;

/// <summary>The warm kitchen palette of every screen of the game; <see cref="Style"/> is what the engine's widgets take.</summary>
public static class UiTheme
{
    public static readonly Color Cream = new(1.0f, 0.973f, 0.91f);
    public static readonly Color Paper = new(0.98f, 0.93f, 0.84f);
    public static readonly Color Crust = new(0.87f, 0.76f, 0.62f);
    public static readonly Color Cocoa = new(0.29f, 0.2f, 0.15f);
    public static readonly Color Carrot = new(0.96f, 0.55f, 0.24f);
    public static readonly Color Tomato = new(0.89f, 0.34f, 0.24f);
    public static readonly Color Leaf = new(0.48f, 0.71f, 0.38f);
    public static readonly Color Butter = new(1.0f, 0.84f, 0.42f);
    public static readonly Color Shadow = new(0.16f, 0.09f, 0.04f, 0.28f);
    public static readonly Color Dim = new(0.1f, 0.06f, 0.03f, 0.55f);

    public const float Radius = UiStyle.Radius;
    public const float BodySize = UiStyle.BodySize;
    public const float TitleSize = UiStyle.TitleSize;

    public static readonly UiStyle Style = new()
    {
        Panel = Cream,
        Field = Paper,
        Track = Crust,
        Text = Cocoa,
        Accent = Carrot,
        Positive = Leaf,
        Shadow = Shadow,
        // The drop-down list a shade lighter than the panel, so it reads over the popup it opens on.
        List = new(1f, 0.98f, 0.94f),
        ListText = new(0.27f, 0.2f, 0.16f),
        ListSelected = new(1f, 0.86f, 0.62f),
    };
}
