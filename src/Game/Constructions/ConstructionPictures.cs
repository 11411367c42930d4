/*
 * Card sprites are composed from signed distance shapes on a square canvas and kept in
 * SpriteLibrary under a name made from the construction type and a perk flag. Get is the way in:
 * it returns the stored sprite, or has Paint build one and registers it. Paint lays down a disc,
 * calls the method for the type, then adds the perk badge. Fill order matters, as later shapes
 * cover earlier ones, and y grows upwards.
 */
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Constructions;

/// <summary>
/// The card pictures, painted once from shapes: each construction seen from the front, and for its damage perk
/// the same picture with a red "+" badge. Registered in the sprite library as "Card" + type (+ "Perk").
/// </summary>
public static class ConstructionPictures
{
    /// <summary>
    /// The shape methods use absolute coordinates laid out for 160 by 160, with the middle at (80,
    /// 80). Changing this alone would move the disc but leave the drawings where they are.
    /// </summary>
    private const int Size = 160;

    private static readonly Color Steel = new(0.78f, 0.8f, 0.84f);
    private static readonly Color DarkSteel = new(0.34f, 0.36f, 0.4f);
    private static readonly Color Wood = new(0.6f, 0.4f, 0.24f);
    private static readonly Color Toast = new(0.86f, 0.66f, 0.38f);
    private static readonly Color Dough = new(0.96f, 0.9f, 0.74f);

    /// <summary>
    /// The enum member's own name is part of the key, for example "CardConstruction_1_TrapPerk", so
    /// renaming a member also renames its sprites.
    /// </summary>
    public static string NameOf(ConstructionType type, bool perk) => "Card" + type + (perk ? "Perk" : "");

    /// <summary>
    /// Painting happens only when the name is not in the library yet; later calls for the same type
    /// and flag find the registered sprite.
    /// </summary>
    public static Sprite Get(ConstructionType type, bool perk)
    {
        string name = NameOf(type, perk);
        if (SpriteLibrary.TryGet(name, out var sprite)) return sprite;
        sprite = Paint(type, perk).ToSprite(name);
        SpriteLibrary.Register(sprite);
        return sprite;
    }

    private static SpritePainter Paint(ConstructionType type, bool perk)
    {
        var p = new SpritePainter(Size, Size);
        var c = p.Center;
        // A soft warm disc behind every picture, so they read on any card colour.
        p.Fill(q => Sdf.Circle(q, c, 74f), UiTheme.Paper);
        p.Fill(q => Sdf.Ring(q, c, 72f, 4f), UiTheme.Crust);
        // There is no default case, so a type not listed here gets the bare disc, plus the badge
        // if it is a perk.
        switch (type)
        {
            case ConstructionType.Construction_1_Trap: Trap(p); break;
            case ConstructionType.Construction_2_Blades: Blades(p); break;
            case ConstructionType.Construction_3_Crossbow: Crossbow(p); break;
            case ConstructionType.Construction_4_Hammer: Hammer(p); break;
            case ConstructionType.Construction_5_Toaster: Toaster(p); break;
            case ConstructionType.Construction_6_Mixer: Mixer(p); break;
        }
        if (perk)
        {
            // Centre 124 plus radius 28 reaches 152, which keeps the badge inside the canvas. It
            // is painted last so that it covers the upper right of the drawing.
            var b = new Vector2(124f, 124f);
            p.Fill(q => Sdf.Circle(q, b, 28f), UiTheme.Tomato);
            p.Fill(q => Sdf.Union(Sdf.RoundedBox(q, b, new Vector2(15f, 4.5f), 2f), Sdf.RoundedBox(q, b, new Vector2(4.5f, 15f), 2f)), UiTheme.Cream);
        }
        return p;
    }

    private static void Trap(SpritePainter p)
    {
        p.Fill(q => Sdf.RoundedBox(q, new Vector2(80f, 58f), new Vector2(52f, 12f), 5f), UiTheme.Cocoa);
        for (int i = 0; i < 3; i++)
        {
            // Spikes stand at x 50, 80 and 110, each 22 wide, leaving gaps of 8. Their feet at y
            // 68 dip below the plate's top edge at 70, so no gap shows between them.
            float x = 50f + i * 30f;
            p.Fill(q => Sdf.Polygon(q, [new(x - 11f, 68f), new(x, 118f), new(x + 11f, 68f)]), Steel);
        }
    }

    private static void Blades(SpritePainter p)
    {
        var c = new Vector2(80f, 80f);
        for (int i = 0; i < 4; i++)
        {
            // Quarter turns plus 0.4 radians (about 23 degrees) tilt the cross. A blade reaches 58
            // + 9 = 67 from the centre, inside the disc's 74.
            float a = i * MathF.PI / 2f + 0.4f;
            var tip = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 58f;
            p.Fill(q => Sdf.Capsule(q, c, tip, 9f), Steel);
        }
        // The hub goes on after the blades to hide where they meet.
        p.Fill(q => Sdf.Circle(q, c, 16f), DarkSteel);
        p.Fill(q => Sdf.Circle(q, c, 6f), UiTheme.Butter);
    }

    private static void Crossbow(SpritePainter p)
    {
        p.Fill(q => Sdf.RoundedBox(q, new Vector2(80f, 40f), new Vector2(8f, 26f), 3f), Wood);
        p.Fill(q => Sdf.Intersect(Sdf.Ring(q, new Vector2(80f, 60f), 50f, 7f), q.Y - 82f), DarkSteel);
        p.Fill(q => Sdf.Capsule(q, new Vector2(80f, 66f), new Vector2(80f, 126f), 7f), Wood);
        p.Fill(q => Sdf.Capsule(q, new Vector2(36f, 96f), new Vector2(124f, 96f), 1.5f), UiTheme.Cream);
        p.Fill(q => Sdf.Polygon(q, [new(70f, 118f), new(80f, 140f), new(90f, 118f)]), UiTheme.Tomato);
    }

    private static void Hammer(SpritePainter p)
    {
        p.Fill(q => Sdf.RoundedBox(q, new Vector2(80f, 56f), new Vector2(22f, 26f), 4f), UiTheme.Carrot);
        // Left and right are mirrored about x 80 (58 and 102, 30 and 130, 28 and 132), so a change
        // on one side needs its twin.
        p.Fill(q => Sdf.Capsule(q, new Vector2(58f, 74f), new Vector2(30f, 108f), 4f), Wood);
        p.Fill(q => Sdf.Capsule(q, new Vector2(102f, 74f), new Vector2(130f, 108f), 4f), Wood);
        p.Fill(q => Sdf.RoundedBox(q, new Vector2(28f, 112f), new Vector2(16f, 11f), 3f), DarkSteel);
        p.Fill(q => Sdf.RoundedBox(q, new Vector2(132f, 112f), new Vector2(16f, 11f), 3f), DarkSteel);
    }

    private static void Toaster(SpritePainter p)
    {
        p.Fill(q => Sdf.RoundedBox(q, new Vector2(80f, 62f), new Vector2(46f, 32f), 14f), Steel);
        p.Fill(q => Sdf.RoundedBox(q, new Vector2(64f, 96f), new Vector2(12f, 18f), 5f), Toast);
        p.Fill(q => Sdf.RoundedBox(q, new Vector2(96f, 104f), new Vector2(12f, 18f), 5f), Toast);
        // Painted after both slices, this dark strip crosses them at the body's top edge, so the
        // toast seems to rise out of a slot.
        p.Fill(q => Sdf.RoundedBox(q, new Vector2(80f, 93f), new Vector2(40f, 3f), 1.5f), DarkSteel);
        p.Fill(q => Sdf.RoundedBox(q, new Vector2(128f, 62f), new Vector2(5f, 9f), 2f), UiTheme.Tomato);
    }

    private static void Mixer(SpritePainter p)
    {
        p.Fill(q => Sdf.RoundedBox(q, new Vector2(80f, 34f), new Vector2(46f, 8f), 4f), UiTheme.Tomato);
        p.Fill(q => Sdf.RoundedBox(q, new Vector2(112f, 80f), new Vector2(12f, 44f), 6f), UiTheme.Tomato);
        p.Fill(q => Sdf.RoundedBox(q, new Vector2(86f, 118f), new Vector2(38f, 12f), 10f), UiTheme.Tomato);
        // Intersecting with q.Y - 74 keeps only points below y 74, which turns the circle into a
        // half-round bowl.
        p.Fill(q => Sdf.Intersect(Sdf.Circle(q, new Vector2(72f, 74f), 32f), q.Y - 74f), Steel);
        p.Fill(q => Sdf.Capsule(q, new Vector2(72f, 104f), new Vector2(72f, 70f), 3f), DarkSteel);
        // The dough spans y 70 to 94, so it overlaps the bowl's rim and heaps above it.
        p.Fill(q => Sdf.Circle(q, new Vector2(72f, 82f), 12f), Dough);
    }
}
