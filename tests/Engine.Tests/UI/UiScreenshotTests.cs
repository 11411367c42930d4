using System.Numerics;
using KitchenSiege.Engine.RaylibBackend.Ui;
using Xunit.Abstractions;

namespace KitchenSiege.Engine.Tests.UI;

/// <summary>
/// The program draws the UI check scene in a virtual display; the same scene built headless says where each
/// widget must show. Proves the panel, the button, the slider's fill, rich text colours, a mask, and a canvas
/// letterboxed into the game image (and cut at its edges), which is itself letterboxed into the window.
/// </summary>
public sealed class UiScreenshotTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _temp = Directory.CreateTempSubdirectory("kitchensiege-ui-").FullName;

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    private (Screenshot, Canvas main, Canvas square)? Take(int width, int height)
    {
        var shot = Screenshot.Take(output, _temp, UiScenes.UiCheck, width, height);
        if (shot == null) return null;
        var host = shot.BuildHeadless(UiScenes.BuildUiCheck);
        host.Step();
        var canvases = host.Runtime.GetModule<UiModule>().Canvases;
        var main = canvases.First(c => c.Name == "Check Canvas");
        Assert.Contains(canvases, c => c.RenderMode == CanvasRenderMode.WorldSpace);
        var square = canvases.First(c => c.Name == "Square Canvas");
        return (shot, main, square);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(800, 960)]    // bars left and right of the game image
    [InlineData(540, 1100)]   // bars above and below
    public void The_check_scene_shows_its_widgets_where_the_layout_puts_them(int width, int height)
    {
        var taken = Take(width, height);
        if (taken == null) return;
        var (shot, main, square) = taken.Value;
        Assert.Equal((width, height), (shot.Image.Width, shot.Image.Height));

        // The cream panel, in a corner of it that holds nothing else.
        var panelCorner = UiScenes.Check.PanelCenter - UiScenes.Check.PanelSize / 2 + new Vector2(60, 60);
        var panel = shot.At(main, panelCorner);
        output.WriteLine($"panel {panel}");
        Assert.True(panel.Near(UiScenes.Check.Style.Panel), $"panel pixel is {panel}");

        // The button, left of its label.
        var button = shot.At(main, UiScenes.Check.ButtonCenter - new Vector2(UiScenes.Check.ButtonSize.X * 0.4f, 0));
        Assert.True(button.Near(UiScenes.Check.ButtonColor, 16), $"button pixel is {button}");

        // The slider: filled (green) before its value, track colour after it.
        var s = UiScenes.Check.SliderCenter;
        float w = UiScenes.Check.SliderSize.X;
        var filled = shot.At(main, s + new Vector2(-w / 2 + w * 0.3f, 0));
        var empty = shot.At(main, s + new Vector2(-w / 2 + w * 0.9f, 0));
        output.WriteLine($"slider fill {filled}, track {empty}");
        Assert.True(filled.Near(UiScenes.Check.SliderFill, 16), $"slider fill pixel is {filled}");
        Assert.True(empty.Near(UiScenes.Check.Style.Track, 16), $"slider track pixel is {empty}");

        // Rich text: the coloured word shows in its colour, the bold word in the label's dark colour.
        var titleBox = new Vector2(820, 120);
        int red = shot.Count(main, UiScenes.Check.TitleCenter + new Vector2(200, 0), titleBox with { X = 400 },
            p => p.R > 180 && p.G < 130 && p.B < 110);
        int dark = shot.Count(main, UiScenes.Check.TitleCenter - new Vector2(200, 0), titleBox with { X = 400 },
            p => p.R < 110 && p.G < 90 && p.B < 80);
        output.WriteLine($"title: {red} red pixels on the right, {dark} dark on the left");
        Assert.True(red > 150, $"only {red} red title pixels");
        Assert.True(dark > 150, $"only {dark} dark title pixels");

        // The square canvas is letterboxed into the tall game image: its corner markers sit at its own corners,
        // and just outside them lies the main canvas.
        float m = UiScenes.Check.MarkerSize;
        var size = square.CanvasSize;
        var markerColour = UiScenes.Check.Marker;
        foreach (var corner in new[] { new Vector2(m / 2, m / 2), new Vector2(size.X - m / 2, size.Y - m / 2) })
        {
            var marker = shot.At(square, corner);
            Assert.True(marker.Near(markerColour, 20), $"marker pixel at {corner} is {marker}");
        }
        // A marker placed wholly above the square canvas is cut off at its edge.
        var above = shot.At(square, new Vector2(m / 2, size.Y + 20));
        Assert.False(above.Near(markerColour, 60), $"above the square canvas the pixel is {above}");

        // The masked strip shows inside its window and nowhere beside it.
        var mask = UiScenes.Check.MaskCenter;
        float maskHalf = UiScenes.Check.MaskSize.X / 2f;
        var inside = shot.At(main, mask + new Vector2(maskHalf * 0.8f, 0));
        var beside = shot.At(main, mask + new Vector2(maskHalf * 1.4f, 0));
        output.WriteLine($"mask inside {inside}, beside {beside}");
        Assert.True(inside.Near(markerColour, 20), $"inside the mask the pixel is {inside}");
        Assert.True(beside.Near(UiScenes.Check.Background, 12), $"beside the mask the pixel is {beside}");

        // The world-space bar: filled on its left half, track on its right, where the camera puts it.
        var camera = Camera.Main!;
        var bar = UiScenes.Check.WorldBar;
        float half = UiScenes.Check.WorldBarSize.X * 0.01f / 2f;
        var hpFill = shot.At(camera, bar - new Vector3(half * 0.6f, 0, 0));
        var hpTrack = shot.At(camera, bar + new Vector3(half * 0.6f, 0, 0));
        output.WriteLine($"world bar fill {hpFill}, track {hpTrack}");
        Assert.True(hpFill.Near(UiScenes.Check.WorldBarFill, 16), $"world bar fill pixel is {hpFill}");
        Assert.True(hpTrack.Near(UiScenes.Check.Style.Track, 16), $"world bar track pixel is {hpTrack}");

        // Outside the game image the window shows its own bars.
        if (width > 540) Assert.False(shot.Pixel(5, height / 2).Near(UiScenes.Check.Background, 3));
        if (height > 960) Assert.False(shot.Pixel(width / 2, 5).Near(UiScenes.Check.Background, 3));
    }
}
