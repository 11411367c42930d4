using System.Numerics;
using KitchenSiege.Engine;

namespace KitchenSiege.Game.Core;

/// <summary>
/// One small painted picture per kitchen, in its own colours, registered in the sprite library under the names
/// the level catalogue gives ("KitchenPicture1" …). Painted once per process, on first use: painting all seven
/// took about a third of a second of every cold start, headless levels included, which show none.
/// </summary>
public static class KitchenPictures
{
    public const int Width = 240;
    public const int Height = 150;

    public static string NameOf(KitchenLevel kitchen) => "KitchenPicture" + (int)kitchen;

    public static void Register(EngineRuntime runtime)
    {
        var file = runtime.Resources.Load<KitchenStyleFile>(KitchenStyleFile.ResourcePath);
        for (int k = 1; k <= KitchenEnvironments.KitchenCount; k++)
        {
            var kitchen = (KitchenLevel)k;
            string name = NameOf(kitchen);
            if (SpriteLibrary.IsRegistered(name)) continue;
            KitchenStyle? style = null;
            if (file?.Kitchens != null)
                foreach (var s in file.Kitchens)
                    if (s.Kitchen == k) style = s;
            var chosen = style ?? new KitchenStyle { Kitchen = k };
            SpriteLibrary.Register(name, () => Paint(name, chosen));
        }
    }

    private static Sprite Paint(string name, KitchenStyle style)
    {
        Color C(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.Gray;
        Color floor = C(style.Floor), wall = C(style.Wall), trim = C(style.Trim), counter = C(style.Counter),
            top = C(style.CounterTop), accent = C(style.Accent), metal = C(style.Metal);
        const float horizon = Height * 0.42f;
        var p = new SpritePainter(Width, Height);

        // Floor with tile seams converging towards the back wall, then the wall and its skirting.
        p.Shade(q =>
        {
            if (q.Y >= horizon) return wall;
            float depth = 1f - q.Y / horizon;
            float span = 0.55f + 0.45f * depth;
            float u = (q.X - Width / 2f) / (Width / 2f * span);
            bool seam = MathF.Abs(u * 4f - MathF.Round(u * 4f)) < 0.05f || MathF.Abs(MathF.Sqrt(depth) * 6f - MathF.Round(MathF.Sqrt(depth) * 6f)) < 0.06f;
            return seam ? Color.Lerp(floor, Color.Black, 0.25f) : floor;
        });
        p.Fill(q => Sdf.RoundedBox(q, new Vector2(Width / 2f, horizon + 2f), new Vector2(Width / 2f, 3f), 0f), trim);

        // A shelf with jars, a counter with a stove on the left, a fridge on the right.
        p.Fill(q => Sdf.RoundedBox(q, new Vector2(Width * 0.5f, Height * 0.78f), new Vector2(34f, 2.5f), 1f), counter);
        for (int i = 0; i < 4; i++)
        {
            float x = Width * 0.5f - 24f + i * 16f;
            p.Fill(q => Sdf.RoundedBox(q, new Vector2(x, Height * 0.78f + 9f), new Vector2(5f, 7f), 2f), i % 2 == 0 ? accent : top);
        }
        p.Fill(q => Sdf.RoundedBox(q, new Vector2(48f, horizon - 4f), new Vector2(40f, 22f), 3f), counter);
        p.Fill(q => Sdf.RoundedBox(q, new Vector2(48f, horizon + 18f), new Vector2(43f, 4f), 2f), top);
        p.Fill(q => Sdf.RoundedBox(q, new Vector2(62f, horizon - 4f), new Vector2(16f, 20f), 2f), accent);
        p.Fill(q => Sdf.Circle(q, new Vector2(56f, horizon + 24f), 5f), metal);
        p.Fill(q => Sdf.Circle(q, new Vector2(70f, horizon + 24f), 5f), metal);
        var fridge = Color.Lerp(top, Color.White, 0.55f);
        p.Fill(q => Sdf.RoundedBox(q, new Vector2(Width - 40f, horizon + 14f), new Vector2(20f, 46f), 4f), fridge);
        p.Fill(q => Sdf.RoundedBox(q, new Vector2(Width - 40f, horizon + 22f), new Vector2(18f, 1f), 0f), metal);
        p.Fill(q => Sdf.RoundedBox(q, new Vector2(Width - 28f, horizon + 6f), new Vector2(1.5f, 8f), 1f), metal);

        // Round the corners so the picture sits on a card.
        p.Erase(q => -Sdf.RoundedBox(q, new Vector2(Width / 2f, Height / 2f), new Vector2(Width / 2f, Height / 2f), 14f));
        return p.ToSprite(name);
    }
}
