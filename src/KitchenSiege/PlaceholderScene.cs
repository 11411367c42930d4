using System.Numerics;
using KitchenSiege.Engine.RaylibBackend;

namespace KitchenSiege;

// Inside the namespace so raylib's Color wins over the engine's.
using Raylib_cs;

/// <summary>
/// Temporary frame driver and drawing that show the window works: a kitchen floor, vegetables walking
/// to the gate, a chef and a card hand. Replaced by the engine's scene drawing.
/// </summary>
internal sealed class PlaceholderScene : IFrameDriver
{
    private float _time;

    public bool QuitRequested => false;

    public void Step(float deltaSeconds) => _time += deltaSeconds;

    public void Draw()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.ClearBackground(new Color(42, 36, 48, 255));

        // Floor grid in the middle band, leaving room for the title above and the cards below.
        int cols = 7, rows = 11;
        float cell = MathF.Min(w / (float)(cols + 1), h * 0.7f / rows);
        var origin = new Vector2((w - cols * cell) / 2f, h * 0.1f);
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                var tile = (r + c) % 2 == 0 ? new Color(222, 214, 196, 255) : new Color(196, 186, 166, 255);
                Raylib.DrawRectangleV(origin + new Vector2(c * cell, r * cell), new Vector2(cell - 1, cell - 1), tile);
            }

        // The gate at the bottom of the floor.
        var gate = origin + new Vector2((cols / 2) * cell, rows * cell);
        Raylib.DrawRectangleV(gate, new Vector2(cell, cell * 0.35f), new Color(120, 72, 40, 255));

        // Vegetables marching down the middle column towards the gate.
        float lane = origin.X + (cols / 2 + 0.5f) * cell;
        float span = rows * cell;
        for (int i = 0; i < 5; i++)
        {
            float y = origin.Y + (_time * cell * 0.8f + i * span / 5f) % span;
            var veg = i % 2 == 0 ? new Color(236, 128, 32, 255) : new Color(86, 168, 62, 255);
            Raylib.DrawCircleV(new Vector2(lane, y), cell * 0.3f, veg);
        }

        // The chef.
        var chef = origin + new Vector2(1.5f * cell, (rows - 3) * cell);
        Raylib.DrawCircleV(chef, cell * 0.38f, Color.White);
        Raylib.DrawRectangleV(chef - new Vector2(cell * 0.22f, cell * 0.7f), new Vector2(cell * 0.44f, cell * 0.3f), Color.White);

        // Card hand: one card per kind of construction.
        float cardW = w / 7.5f, cardH = cardW * 1.4f, gap = cardW / 6f;
        float x0 = (w - (6 * cardW + 5 * gap)) / 2f, y0 = h - cardH - h * 0.03f;
        for (int i = 0; i < 6; i++)
        {
            var rect = new Rectangle(x0 + i * (cardW + gap), y0, cardW, cardH);
            Raylib.DrawRectangleRounded(rect, 0.15f, 6, new Color(70, 110, 170, 255));
            Raylib.DrawRectangleRoundedLinesEx(rect, 0.15f, 6, 2f, new Color(230, 230, 240, 255));
        }

        int fontSize = Math.Max(16, w / 14);
        const string title = "KitchenSiege";
        Raylib.DrawText(title, (w - Raylib.MeasureText(title, fontSize)) / 2, (int)(h * 0.03f), fontSize, new Color(250, 210, 90, 255));
    }
}
