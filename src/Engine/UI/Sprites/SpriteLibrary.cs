/*
 * Resolves a sprite name in a fixed order: finished registered sprites, registered paints still
 * waiting, built-ins already drawn, then the built-in makers. A waiting paint or a maker runs on
 * the first lookup of its name, and its result is kept, so later lookups return the same instance.
 * Lookups and registrations share one lock, since a lookup may move entries between the
 * dictionaries. The makers describe shapes as signed distances in pixels (negative inside, y up),
 * which a SpritePainter turns into pixels: the minimum of two distances joins shapes, and
 * subtracting a number grows one by that many pixels.
 */
using System.Numerics;

namespace KitchenSiege.Engine;

/// <summary>
/// Sprites by name. The built-in ones are white shapes drawn in code on first use (tint them with the image's
/// colour); the game registers its own under other names. Templates refer to sprites by these names.
/// </summary>
public static class SpriteLibrary
{
    public const string Panel = "Panel";
    public const string PanelOutline = "PanelOutline";
    public const string PanelShadow = "PanelShadow";
    public const string CardFrame = "CardFrame";
    public const string Circle = "Circle";
    public const string Ring = "Ring";
    public const string Glow = "Glow";
    public const string Gradient = "Gradient";
    public const string Star = "Star";
    public const string Sparkle = "Sparkle";
    public const string Heart = "Heart";
    public const string Lock = "Lock";
    public const string Gear = "Gear";
    public const string Hand = "Hand";
    public const string Check = "Check";
    public const string Cross = "Cross";
    public const string ArrowRight = "ArrowRight";
    public const string ArrowLeft = "ArrowLeft";
    public const string ArrowUp = "ArrowUp";
    public const string ArrowDown = "ArrowDown";
    public const string Play = "Play";
    public const string Pause = "Pause";
    public const string Home = "Home";
    public const string Refresh = "Refresh";
    public const string Speaker = "Speaker";
    public const string Note = "Note";
    public const string Vibration = "Vibration";
    public const string Coin = "Coin";

    /// <summary>Corner radius, in pixels, of <see cref="Panel"/>; its nine-slice border is the same.</summary>
    public const int PanelRadius = 32;

    /// <summary>
    /// Also the lock object for Deferred and BuiltIn. Names compare ordinally, so "panel" does not
    /// find "Panel".
    /// </summary>
    private static readonly Dictionary<string, Sprite> Registered = new(StringComparer.Ordinal);
    /// <summary>
    /// Paints that have not run yet. A name is in Registered or here, not in both: both Register
    /// overloads and TryGet keep it so.
    /// </summary>
    private static readonly Dictionary<string, Func<Sprite>> Deferred = new(StringComparer.Ordinal);
    /// <summary>
    /// Kept apart from Registered so that IsRegistered stays false for drawn built-ins, and
    /// Unregister uncovers the built-in picture again.
    /// </summary>
    private static readonly Dictionary<string, Sprite> BuiltIn = new(StringComparer.Ordinal);
    /// <summary>
    /// Filled once and not changed afterwards, which is why BuiltInNames reads it without the lock.
    /// Each entry must build a sprite from scratch, as it runs when its name is first looked up and
    /// BuiltIn holds the result from then on.
    /// </summary>
    private static readonly Dictionary<string, Func<Sprite>> Makers = new(StringComparer.Ordinal)
    {
        [Panel] = MakePanel,
        [PanelOutline] = MakePanelOutline,
        [PanelShadow] = MakePanelShadow,
        [CardFrame] = MakeCardFrame,
        [Circle] = () => Icon(Circle, 128, (p, c) => Sdf.Circle(p, c, 63f)),
        [Ring] = () => Icon(Ring, 128, (p, c) => Sdf.Ring(p, c, 57f, 12f)),
        [Glow] = MakeGlow,
        [Gradient] = MakeGradient,
        [Star] = () => Icon(Star, 128, (p, c) => Sdf.Polygon(p, StarPoints(c, 5, 62f, 26f)) - 1.5f),
        [Sparkle] = () => Icon(Sparkle, 64, (p, c) => Sdf.Polygon(p, StarPoints(c, 4, 31f, 7f))),
        [Heart] = () => Icon(Heart, 128, (p, c) => Sdf.Polygon(p, HeartPoints(c))),
        [Lock] = MakeLock,
        [Gear] = MakeGear,
        [Hand] = MakeHand,
        [Check] = () => Icon(Check, 128, (p, c) => MathF.Min(Sdf.Capsule(p, new(24, 66), new(52, 38), 11), Sdf.Capsule(p, new(52, 38), new(104, 96), 11))),
        [Cross] = () => Icon(Cross, 128, (p, c) => MathF.Min(Sdf.Capsule(p, new(30, 30), new(98, 98), 12), Sdf.Capsule(p, new(30, 98), new(98, 30), 12))),
        [ArrowRight] = () => Arrow(ArrowRight, 0),
        [ArrowDown] = () => Arrow(ArrowDown, 90),
        [ArrowLeft] = () => Arrow(ArrowLeft, 180),
        [ArrowUp] = () => Arrow(ArrowUp, 270),
        [Play] = () => Icon(Play, 128, (p, c) => Sdf.Polygon(p, [new(42, 28), new(100, 64), new(42, 100)]) - 6f),
        [Pause] = () => Icon(Pause, 128, (p, c) => MathF.Min(Sdf.RoundedBox(p, new(44, 64), new(13, 40), 6), Sdf.RoundedBox(p, new(84, 64), new(13, 40), 6))),
        [Home] = MakeHome,
        [Refresh] = MakeRefresh,
        [Speaker] = MakeSpeaker,
        [Note] = MakeNote,
        [Vibration] = MakeVibration,
        [Coin] = MakeCoin,
    };

    /// <summary>Names of the built-in sprites.</summary>
    public static IEnumerable<string> BuiltInNames => Makers.Keys;

    /// <summary>Add or replace a sprite under its own name; it wins over a built-in one of that name.</summary>
    public static void Register(Sprite sprite)
    {
        lock (Registered)
        {
            // Drops a paint still waiting under this name. Registered is searched first, so that
            // paint would not run and would only be kept in memory.
            Deferred.Remove(sprite.Name);
            Registered[sprite.Name] = sprite;
        }
    }

    /// <summary>
    /// Register a sprite painted on first use: a picture that only some scenes show (a headless level shows
    /// none) costs nothing until then.
    /// </summary>
    public static void Register(string name, Func<Sprite> paint)
    {
        lock (Registered)
        {
            // Needed for the new paint to show: TryGet looks in Registered first, so an older
            // sprite left there would hide it.
            Registered.Remove(name);
            Deferred[name] = paint;
        }
    }

    /// <summary>Registered by the game, painted yet or not.</summary>
    public static bool IsRegistered(string name)
    {
        // False for a built-in name that the game has not registered itself, even though Get finds
        // it.
        lock (Registered) return Registered.ContainsKey(name) || Deferred.ContainsKey(name);
    }

    public static bool Unregister(string name)
    {
        // The single | runs both removals, where || would stop after the first success. Built-ins
        // are not touched, so a name that only they have gives false.
        lock (Registered) return Deferred.Remove(name) | Registered.Remove(name);
    }

    /// <summary>The sprite with the name, or null (logged) when there is none.</summary>
    public static Sprite? Get(string? name)
    {
        // An unset name is a normal case and gives null without a log entry.
        if (string.IsNullOrEmpty(name)) return null;
        if (TryGet(name, out var s)) return s;
        // Misses are not remembered, so each Get of an unknown name logs again; with no current
        // runtime the warning is skipped.
        EngineRuntime.CurrentOrNull?.Log.Write(LogLevel.Warning, $"Sprite '{name}' is not in the sprite library");
        return null;
    }

    public static bool TryGet(string name, out Sprite sprite)
    {
        // Held while painting too, so two threads asking for one name get the same instance. The
        // lock is re-entrant, so a paint may itself look up other sprites on this thread.
        lock (Registered)
        {
            if (Registered.TryGetValue(name, out sprite!)) return true;
            // Taken out before it runs, so a paint that asks for its own name does not call itself
            // again.
            if (Deferred.Remove(name, out var paint))
            {
                sprite = paint();
                // Stored under the name it was registered with, whatever Name the sprite itself
                // carries.
                Registered[name] = sprite;
                return true;
            }
            if (BuiltIn.TryGetValue(name, out sprite!)) return true;
            // On false the out sprite is null, despite its non-nullable type.
            if (!Makers.TryGetValue(name, out var make)) return false;
            sprite = make();
            BuiltIn[name] = sprite;
            return true;
        }
    }

    // ---- the built-in pictures ----

    private static readonly Color Shade = new(0.72f, 0.72f, 0.72f);
    private static readonly Color Dark = new(0.22f, 0.22f, 0.22f);

    /// <summary>
    /// Draws a white square picture without a nine-slice border. The shape receives the sample
    /// point and the picture's centre, and returns the signed distance.
    /// </summary>
    private static Sprite Icon(string name, int size, Func<Vector2, Vector2, float> shape)
    {
        var painter = new SpritePainter(size, size);
        var c = painter.Center;
        return painter.Fill(p => shape(p, c), Color.White).ToSprite(name);
    }

    private static Sprite MakePanel()
    {
        // 32 * 2 + 16 = 80 pixels: two corners and a 16 pixel middle that is left to stretch.
        int size = PanelRadius * 2 + 16;
        var painter = new SpritePainter(size, size);
        var c = painter.Center;
        // The centre doubles as the half size, so the box reaches all four edges.
        painter.Fill(p => Sdf.RoundedBox(p, c, c, PanelRadius), Color.White);
        return painter.ToSprite(Panel, SpriteBorder.All(PanelRadius));
    }

    private static Sprite MakePanelOutline()
    {
        int size = PanelRadius * 2 + 16;
        var painter = new SpritePainter(size, size);
        var c = painter.Center;
        // The absolute value turns the box's edge into a line, and - 3 makes it 6 pixels wide.
        // Insetting the box by 3 puts the line between 0 and 6 pixels from the picture's edge, and
        // radius 29 keeps its corners concentric with Panel's.
        painter.Fill(p => MathF.Abs(Sdf.RoundedBox(p, c, c - new Vector2(3), PanelRadius - 3)) - 3f, Color.White);
        return painter.ToSprite(PanelOutline, SpriteBorder.All(PanelRadius));
    }

    private static Sprite MakePanelShadow()
    {
        const int blur = 24;
        // (32 + 24) * 2 + 16 = 128. Inset by the blur, the box is 80 pixels wide like Panel, with
        // 24 pixels around it for the fade, so the border must cover blur and radius together.
        int size = (PanelRadius + blur) * 2 + 16;
        var painter = new SpritePainter(size, size);
        var c = painter.Center;
        painter.FillSoft(p => Sdf.RoundedBox(p, c, c - new Vector2(blur), PanelRadius), Color.White, blur);
        return painter.ToSprite(PanelShadow, SpriteBorder.All(PanelRadius + blur));
    }

    private static Sprite MakeCardFrame()
    {
        const int r = 24;
        var painter = new SpritePainter(96, 96);
        var c = painter.Center;
        painter.Fill(p => Sdf.RoundedBox(p, c, c, r), Shade);
        // Painted over the first box, leaving a 7 pixel shaded rim. The radius shrinks by the same
        // 7, so the rim is equally wide round the corners.
        painter.Fill(p => Sdf.RoundedBox(p, c, c - new Vector2(7), r - 7), Color.White);
        return painter.ToSprite(CardFrame, SpriteBorder.All(r + 4));
    }

    private static Sprite MakeGlow()
    {
        var painter = new SpritePainter(128, 128);
        var c = painter.Center;
        painter.Shade(p =>
        {
            // Falls from 1 at the centre to 0 at 64 pixels; squared below, halfway out gives 0.25.
            // The clamp matters in the corners, where the distance is about 90: squaring the
            // negative value would make them visible again.
            float t = Mathf.Clamp01(1f - Vector2.Distance(p, c) / 64f);
            return new Color(1, 1, 1, t * t);
        });
        return painter.ToSprite(Glow);
    }

    private static Sprite MakeGradient()
    {
        var painter = new SpritePainter(8, 64);
        // Clear at the bottom, opaque at the top; y 16 gives alpha 0.25. Columns are all alike, so
        // 8 pixels of width are enough.
        painter.Shade(p => new Color(1, 1, 1, Mathf.Clamp01(p.Y / 64f)));
        return painter.ToSprite(Gradient);
    }

    private static Vector2[] StarPoints(Vector2 c, int points, float outer, float inner)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            // Starts straight up and steps half a point at a time: with 5 points there are 10
            // corners 36 degrees apart, outer at 90, inner at 126, and so on.
            float a = MathF.PI / 2f + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return v;
    }

    private static Vector2[] HeartPoints(Vector2 c)
    {
        var v = new Vector2[72];
        for (int i = 0; i < v.Length; i++)
        {
            float t = i * MathF.Tau / v.Length;
            float s = MathF.Sin(t);
            float x = 16f * s * s * s;
            float y = 13f * MathF.Cos(t) - 5f * MathF.Cos(2 * t) - 2f * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            // The raw curve runs from y -17 to about 12, so 2.5 centres it; times 3.6 it reaches
            // about 52 pixels up and down and 57.6 to each side, inside a 128 pixel picture.
            v[i] = c + new Vector2(x, y + 2.5f) * 3.6f;
        }
        return v;
    }

    private static Sprite Arrow(string name, float degrees)
    {
        var painter = new SpritePainter(128, 128);
        var c = painter.Center;
        Vector2[] head = [new(68, 22), new(112, 64), new(68, 106)];
        painter.Fill(q =>
        {
            // Turns the sample point instead of the shape, so one set of coordinates, pointing
            // along +x, serves all four arrows.
            var p = Sdf.Rotate(q, c, -degrees);
            // Spans x 16 to 76 and so overlaps the head, which starts at 68; moving either apart
            // would open a gap.
            float shaft = Sdf.RoundedBox(p, new(46, 64), new(30, 13), 6);
            return MathF.Min(shaft, Sdf.Polygon(p, head) - 4f);
        }, Color.White);
        return painter.ToSprite(name);
    }

    private static Sprite MakeLock()
    {
        var painter = new SpritePainter(128, 128);
        painter.Fill(p =>
        {
            float body = Sdf.RoundedBox(p, new(64, 44), new(42, 34), 12);
            float arc = Sdf.Ring(p, new(64, 80), 26, 13);
            // 80 - p.Y is negative only above y 80, so the intersection keeps the upper half of
            // the ring. The capsules continue it down at x 64 - 26 and 64 + 26, ending inside the
            // body, whose top is at 78.
            float shackle = Sdf.Union(Sdf.Intersect(arc, 80 - p.Y), MathF.Min(Sdf.Capsule(p, new(38, 60), new(38, 80), 6.5f), Sdf.Capsule(p, new(90, 60), new(90, 80), 6.5f)));
            return MathF.Min(body, shackle);
        }, Color.White);
        // Cuts the keyhole out of what is already painted, so it has to follow the fill.
        painter.Erase(p => MathF.Min(Sdf.Circle(p, new(64, 50), 9), Sdf.RoundedBox(p, new(64, 36), new(4, 12), 2)));
        return painter.ToSprite(Lock);
    }

    private static Sprite MakeGear()
    {
        var painter = new SpritePainter(128, 128);
        var c = painter.Center;
        painter.Fill(p =>
        {
            float d = Sdf.Circle(p, c, 42);
            for (int i = 0; i < 8; i++)
            {
                // One tooth is described above the centre and the sample is turned in 45 degree
                // steps to give eight. It spans 34 to 62 pixels from the centre, so it starts
                // inside the 42 pixel disc and ends within the picture.
                var q = Sdf.Rotate(p, c, i * 45f);
                d = MathF.Min(d, Sdf.RoundedBox(q, c + new Vector2(0, 48), new(11, 14), 4));
            }
            return d;
        }, Color.White);
        painter.Erase(p => Sdf.Circle(p, c, 17));
        return painter.ToSprite(Gear);
    }

    private static Sprite MakeHand()
    {
        var painter = new SpritePainter(128, 128);
        Func<Vector2, float> hand = p =>
        {
            float finger = Sdf.Capsule(p, new(50, 58), new(50, 110), 11);
            float palm = Sdf.RoundedBox(p, new(64, 40), new(30, 28), 14);
            float folded = MathF.Min(Sdf.Capsule(p, new(70, 58), new(72, 68), 10), Sdf.Capsule(p, new(86, 54), new(88, 62), 9));
            float thumb = Sdf.Capsule(p, new(40, 40), new(24, 60), 9);
            return MathF.Min(MathF.Min(finger, palm), MathF.Min(folded, thumb));
        };
        // The same hand grown by 5 pixels goes first; the white one on top leaves a dark rim. In
        // the reverse order the dark shape would cover the white.
        painter.Fill(p => hand(p) - 5f, Dark);
        painter.Fill(hand, Color.White);
        return painter.ToSprite(Hand);
    }

    private static Sprite MakeHome()
    {
        var painter = new SpritePainter(128, 128);
        painter.Fill(p => MathF.Min(Sdf.Polygon(p, [new(12, 62), new(64, 112), new(116, 62)]) - 3f, Sdf.RoundedBox(p, new(64, 40), new(36, 28), 6)), Color.White);
        // The door reaches down to y 6, below the walls' lower edge at 12, so it is open at the
        // bottom.
        painter.Erase(p => Sdf.RoundedBox(p, new(64, 26), new(11, 20), 4));
        return painter.ToSprite(Home);
    }

    private static Sprite MakeRefresh()
    {
        var painter = new SpritePainter(128, 128);
        var c = painter.Center;
        painter.Fill(p =>
        {
            float ring = Sdf.Ring(p, c, 40, 13);
            var d = p - c;
            float angle = MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
            // Atan2 gives -180 to 180 degrees, so this range does not cross the wrap-around.
            // Inside it the ring's distance becomes 1000, far outside, and only the arrowhead can
            // paint there.
            bool gap = angle > 20f && angle < 75f;
            float arc = gap ? 1e3f : ring;
            var head = Sdf.Polygon(p, [new(82, 100), new(118, 84), new(88, 60)]) - 2f;
            return MathF.Min(arc, head);
        }, Color.White);
        return painter.ToSprite(Refresh);
    }

    private static Sprite MakeSpeaker()
    {
        var painter = new SpritePainter(128, 128);
        painter.Fill(p =>
        {
            float body = Sdf.Polygon(p, [new(16, 48), new(40, 48), new(70, 22), new(70, 106), new(40, 80), new(16, 80)]) - 3f;
            // 84 - p.X is negative only right of x 84, which leaves just the right-hand arc of the
            // ring; the next line does the same from x 88.
            float wave1 = Sdf.Intersect(Sdf.Ring(p, new(70, 64), 22, 8), 84 - p.X);
            float wave2 = Sdf.Intersect(Sdf.Ring(p, new(70, 64), 42, 8), 88 - p.X);
            return MathF.Min(body, MathF.Min(wave1, wave2));
        }, Color.White);
        return painter.ToSprite(Speaker);
    }

    private static Sprite MakeNote()
    {
        var painter = new SpritePainter(128, 128);
        painter.Fill(p =>
        {
            float head = Sdf.Circle(p, new(46, 34), 20);
            // Spans x 57 to 67, overlapping the right side of the head, which ends at 66.
            float stem = Sdf.RoundedBox(p, new(62, 70), new(5, 40), 2);
            float flag = Sdf.Capsule(p, new(64, 108), new(94, 82), 7);
            return MathF.Min(head, MathF.Min(stem, flag));
        }, Color.White);
        return painter.ToSprite(Note);
    }

    private static Sprite MakeVibration()
    {
        var painter = new SpritePainter(128, 128);
        painter.Fill(p =>
        {
            // Cutting the smaller box out leaves the phone as a frame, 9 pixels wide at the sides.
            float phone = Sdf.Cut(Sdf.RoundedBox(p, new(64, 64), new(24, 42), 9), Sdf.RoundedBox(p, new(64, 66), new(15, 30), 3));
            float left = MathF.Min(Sdf.Capsule(p, new(22, 44), new(22, 84), 5), Sdf.Capsule(p, new(8, 52), new(8, 76), 4));
            // Mirrors the left-hand bars about x 64 (22 becomes 106, 8 becomes 120); change both
            // sides together.
            float right = MathF.Min(Sdf.Capsule(p, new(106, 44), new(106, 84), 5), Sdf.Capsule(p, new(120, 52), new(120, 76), 4));
            return MathF.Min(phone, MathF.Min(left, right));
        }, Color.White);
        return painter.ToSprite(Vibration);
    }

    private static Sprite MakeCoin()
    {
        var painter = new SpritePainter(128, 128);
        var c = painter.Center;
        painter.Fill(p => Sdf.Circle(p, c, 62), Color.White);
        // Each layer covers the one before, so the order matters: this disc leaves a 16 pixel
        // white rim, and the star goes on top of it.
        painter.Fill(p => Sdf.Circle(p, c, 46), Shade);
        painter.Fill(p => Sdf.Polygon(p, StarPoints(c, 5, 28f, 12f)), Color.White);
        return painter.ToSprite(Coin);
    }
}
