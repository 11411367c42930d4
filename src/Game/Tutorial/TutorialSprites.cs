using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Tutorial;

/// <summary>The tutorial hand, painted once: finger lifted, and finger pressed down with a ring where it touches.</summary>
public static class TutorialSprites
{
    public const string HandLifted = "TutorHandLifted";
    public const string HandPressing = "TutorHandPressing";
    private const int Size = 128;

    /// <summary>Where the fingertip touches, as a share of the picture: the hand's pivot.</summary>
    public static readonly Vector2 Fingertip = new(50f / Size, 116f / Size);

    public static Sprite Get(string name)
    {
        if (SpriteLibrary.TryGet(name, out var made)) return made;
        var sprite = Paint(name, name == HandPressing);
        SpriteLibrary.Register(sprite);
        return sprite;
    }

    private static Sprite Paint(string name, bool pressing)
    {
        var painter = new SpritePainter(Size, Size);
        // Pressing, the finger is drawn shorter, as if pushed into the screen.
        float tipY = pressing ? 100f : 110f;
        float Hand(Vector2 p)
        {
            float finger = Sdf.Capsule(p, new(50, 58), new(50, tipY), 11);
            float palm = Sdf.RoundedBox(p, new(64, 40), new(30, 28), 14);
            float folded = MathF.Min(Sdf.Capsule(p, new(70, 58), new(72, 68), 10), Sdf.Capsule(p, new(86, 54), new(88, 62), 9));
            float thumb = Sdf.Capsule(p, new(40, 40), new(24, 60), 9);
            return MathF.Min(MathF.Min(finger, palm), MathF.Min(folded, thumb));
        }
        if (pressing) painter.Fill(p => Sdf.Ring(p, new Vector2(50f, 112f), 15f, 4f), UiTheme.Carrot);
        painter.FillSoft(p => Hand(p + new Vector2(-3f, 4f)) - 5f, UiTheme.Shadow, 4f);
        painter.Fill(p => Hand(p) - 5f, UiTheme.Cocoa);
        painter.Fill(Hand, Color.White);
        return painter.ToSprite(name);
    }
}
