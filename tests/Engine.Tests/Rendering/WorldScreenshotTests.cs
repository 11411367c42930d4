using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Engine.RaylibBackend.World;
using Xunit.Abstractions;

namespace KitchenSiege.Engine.Tests.Rendering;

/// <summary>
/// The program draws the check scene in a virtual display; the same scene built headless says where each object
/// must appear. Proves the handedness (+X on the right), the viewport inside a letterboxed window, opaque and
/// blended drawing, particles and labels.
/// </summary>
public sealed class WorldScreenshotTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _temp = Directory.CreateTempSubdirectory("kitchensiege-world-").FullName;

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    // The check camera held with the shot, so a check reads shot.At(point).
    private sealed record Shot(Screenshot Image, Camera Camera)
    {
        public (int X, int Y) Where(Vector3 world, Vector2 offset = default) => Image.Where(Camera, world, offset);
        public Rgb At(Vector3 world, Vector2 offset = default) => Image.At(Camera, world, offset);
        public Rgb Pixel(int x, int y) => Image.Pixel(x, y);
    }

    private Shot? Take(int width, int height)
    {
        var shot = Screenshot.Take(output, _temp, WorldScenes.RenderCheck, width, height);
        if (shot == null) return null;
        shot.BuildHeadless(WorldScenes.BuildRenderCheck);
        return new Shot(shot, Camera.Main!);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(800, 960)] // bars left and right
    [InlineData(540, 1200)] // bars above and below
    public void The_check_scene_shows_each_object_where_the_camera_puts_it(int width, int height)
    {
        var shot = Take(width, height);
        if (shot == null) return;
        Assert.Equal((width, height), (shot.Image.Image.Width, shot.Image.Image.Height));
        var sky = WorldScenes.Check.Sky;
        var skyRgb = new Rgb(sky.R8, sky.G8, sky.B8);

        var (centreX, _) = shot.Where(new Vector3(0, 0, 10));
        var (redX, _) = shot.Where(WorldScenes.Check.RedCube);
        var red = shot.At(WorldScenes.Check.RedCube);
        var blue = shot.At(WorldScenes.Check.BlueCube);
        output.WriteLine($"red {red} at x {redX}, blue {blue}, centre x {centreX}");
        Assert.True(redX > centreX + 50, "the cube at +X must be right of the centre");
        Assert.True(red.R > 120 && red.G < 40 && red.B < 40, $"red cube pixel is {red}");
        Assert.True(blue.B > 120 && blue.R < 40 && blue.G < 40, $"blue cube pixel is {blue}");

        // Opaque white cube below the pane, then the pane over the cube and over the sky.
        var white = shot.At(WorldScenes.Check.WhiteCube, new Vector2(0, -25));
        var paneOverCube = shot.At(WorldScenes.Check.WhiteCube, new Vector2(0, 30));
        var paneOverSky = shot.At(WorldScenes.Check.GreenPane, new Vector2(110, 0));
        output.WriteLine($"white {white}, pane over cube {paneOverCube}, pane over sky {paneOverSky}");
        Assert.True(white.R > 110 && Math.Abs(white.R - white.G) < 12 && Math.Abs(white.R - white.B) < 12, $"white cube pixel is {white}");
        Assert.True(paneOverCube.G > paneOverCube.R + 40 && paneOverCube.R > 40, $"the pane over the cube should mix green with white: {paneOverCube}");
        Assert.True(paneOverSky.G > 90 && paneOverSky.R < paneOverCube.R - 30, $"the pane over the sky should mix green with the sky: {paneOverSky}");
        Assert.True(paneOverSky.B > 10 && paneOverSky.B < skyRgb.B, $"half of the sky's blue should show through the pane: {paneOverSky}");

        var spark = shot.At(WorldScenes.Check.Sparks);
        Assert.True(spark.R > 200 && spark.G < 60 && spark.B > 200, $"the particle should be magenta: {spark}");

        // The label: yellow pixels around its anchor.
        var (lx, ly) = shot.Where(WorldScenes.Check.Label);
        int yellow = 0;
        for (int y = ly - 20; y <= ly + 20; y++)
            for (int x = lx - 150; x <= lx + 150; x++)
            {
                var p = shot.Pixel(x, y);
                if (p.R > 180 && p.G > 160 && p.B < 90) yellow++;
            }
        Assert.True(yellow > 100, $"only {yellow} yellow label pixels");

        // The sky fills the rest of the game image, and the bars outside it are not sky.
        var (skyX, skyY) = shot.Where(new Vector3(-2.5f, -4.5f, 10));
        var corner = shot.Pixel(skyX, skyY);
        Assert.True(Math.Abs(corner.R - skyRgb.R) <= 3 && Math.Abs(corner.G - skyRgb.G) <= 3 && Math.Abs(corner.B - skyRgb.B) <= 3, $"sky pixel is {corner}, not {skyRgb}");
        if (width > 540) Assert.NotEqual(skyRgb, shot.Pixel(5, height / 2));
        if (height > 960) Assert.NotEqual(skyRgb, shot.Pixel(width / 2, 5));
    }
}
