using System.Numerics;
using Xunit.Abstractions;

namespace KitchenSiege.Engine.Tests;

/// <summary>A pixel's colour, 0 to 255 per channel.</summary>
internal readonly record struct Rgb(int R, int G, int B)
{
    public override string ToString() => $"({R}, {G}, {B})";

    public bool Near(Color c, int tolerance = 12)
        => Math.Abs(R - c.R8) <= tolerance && Math.Abs(G - c.G8) <= tolerance && Math.Abs(B - c.B8) <= tolerance;
}

/// <summary>
/// A screenshot of one of the program's check scenes, drawn in a virtual display, and the same scene built
/// headless on a screen the size of the 9:16 game image inside the window, which says where things must show.
/// </summary>
internal sealed class Screenshot
{
    private Screenshot(PngImage image, int viewX, int viewY, int viewWidth, int viewHeight)
    {
        Image = image;
        ViewX = viewX;
        ViewY = viewY;
        ViewWidth = viewWidth;
        ViewHeight = viewHeight;
    }

    public PngImage Image { get; }
    /// <summary>Where the letterboxed game image lies in the window, rows from the top.</summary>
    public int ViewX { get; }
    public int ViewY { get; }
    public int ViewWidth { get; }
    public int ViewHeight { get; }

    /// <summary>
    /// Runs the program on <paramref name="scene"/> for a few frames in a window of the given size and loads its
    /// screenshot; null (and a note in the output) when no virtual display can be had.
    /// </summary>
    public static Screenshot? Take(ITestOutputHelper output, string folder, string scene, int width, int height)
    {
        string? xvfb = GameProcess.FindOnPath("xvfb-run");
        if (xvfb == null)
        {
            output.WriteLine("SKIPPED: xvfb-run is not installed (apt-get install xvfb xauth)");
            return null;
        }
        string file = Path.Combine(folder, $"{scene}-{width}x{height}.png");
        var run = GameProcess.RunUnderVirtualDisplay(
            ["--scene", scene, "--frames", "4", "--width", $"{width}", "--height", $"{height}", "--screenshot", file],
            dataDir: Path.Combine(folder, "data"),
            xvfbRun: xvfb, screen: "1280x1280x24");
        output.WriteLine(run.Output);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");

        int viewW = width, viewH = height;
        if (viewW > viewH * 9f / 16f) viewW = (int)MathF.Round(viewH * 9f / 16f);
        else viewH = (int)MathF.Round(viewW * 16f / 9f);
        return new Screenshot(PngImage.Load(file), (width - viewW) / 2, (height - viewH) / 2, viewW, viewH);
    }

    /// <summary>The same scene headless, on a screen the size of the game image.</summary>
    public HeadlessHost BuildHeadless(Action build)
    {
        var host = new HeadlessHost();
        host.Runtime.ScreenInfo.Width = ViewWidth;
        host.Runtime.ScreenInfo.Height = ViewHeight;
        host.Scenes.Register("check", build);
        host.LoadScene("check");
        return host;
    }

    public Rgb Pixel(int x, int y)
    {
        uint p = Image.Pixels[y * Image.Width + x];
        return new Rgb((int)(p >> 24), (int)(p >> 16) & 0xFF, (int)(p >> 8) & 0xFF);
    }

    /// <summary>The pixel showing a point of the game screen (origin bottom left).</summary>
    public (int X, int Y) FromScreen(float x, float y)
        => (ViewX + (int)MathF.Floor(x), ViewY + ViewHeight - 1 - (int)MathF.Floor(y));

    /// <summary>The pixel where a world point lands, moved by <paramref name="offset"/> screen pixels.</summary>
    public (int X, int Y) Where(Camera camera, Vector3 world, Vector2 offset = default)
    {
        var s = camera.WorldToScreenPoint(world);
        return FromScreen(s.X + offset.X, s.Y + offset.Y);
    }

    public Rgb At(Camera camera, Vector3 world, Vector2 offset = default)
    {
        var (x, y) = Where(camera, world, offset);
        return Pixel(x, y);
    }

    /// <summary>The pixel showing a point of a canvas.</summary>
    public (int X, int Y) Where(Canvas canvas, Vector2 point)
    {
        var s = canvas.CanvasToScreen(point);
        return FromScreen(s.X, s.Y);
    }

    public Rgb At(Canvas canvas, Vector2 point)
    {
        var (x, y) = Where(canvas, point);
        return Pixel(x, y);
    }

    /// <summary>How many pixels of a canvas rectangle match.</summary>
    public int Count(Canvas canvas, Vector2 center, Vector2 size, Func<Rgb, bool> match)
    {
        var (x0, y1) = Where(canvas, center - size / 2);
        var (x1, y0) = Where(canvas, center + size / 2);
        int n = 0;
        for (int y = Math.Max(y0, 0); y <= Math.Min(y1, Image.Height - 1); y++)
            for (int x = Math.Max(x0, 0); x <= Math.Min(x1, Image.Width - 1); x++)
                if (match(Pixel(x, y))) n++;
        return n;
    }
}
