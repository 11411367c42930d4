/*
 * Checks how LaunchOptions.Parse combines command-line arguments with environment variables into
 * the save folder, window size, frame rate and screenshot settings. The environment is passed in
 * as a lookup function, which Env builds from name and value pairs, so most cases depend only on
 * their inputs. The screenshot case works in a real temporary folder, because Parse checks the
 * path on disk and creates missing folders.
 */
using KitchenSiege.Engine.RaylibBackend;

namespace KitchenSiege.Engine.Tests.Core;

/// <summary>Where the desktop program keeps its saves, and the options that reach the window.</summary>
public class LaunchOptionsTests
{
    /// <summary>
    /// An absent name makes FirstOrDefault return a default tuple whose Value is null, just as an
    /// unset variable would read.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string Value)[] vars)
        => name => vars.FirstOrDefault(v => v.Name == name).Value;

    /// <summary>
    /// Each row holds the arguments, the environment and the expected folder, from highest
    /// precedence to lowest. The option and KITCHENSIEGE_DATA_DIR are used as given, while the XDG
    /// and home folders get KitchenSiege appended. The last row shows that a blank variable counts
    /// as unset.
    /// </summary>
    public static TheoryData<string[], (string, string)[], string> DataFolders => new()
    {
        { ["--data-dir", "/srv/saves"], [("KITCHENSIEGE_DATA_DIR", "/env/saves"), ("XDG_DATA_HOME", "/xdg")], "/srv/saves" },
        { ["--data-dir=/srv/saves"], [], "/srv/saves" },
        { [], [("KITCHENSIEGE_DATA_DIR", "/env/saves"), ("XDG_DATA_HOME", "/xdg"), ("HOME", "/home/cook")], "/env/saves" },
        { [], [("XDG_DATA_HOME", "/xdg"), ("HOME", "/home/cook")], "/xdg/KitchenSiege" },
        // A relative XDG_DATA_HOME is invalid and ignored.
        { [], [("XDG_DATA_HOME", "relative/dir"), ("HOME", "/home/cook")], "/home/cook/.local/share/KitchenSiege" },
        { [], [("KITCHENSIEGE_DATA_DIR", "  "), ("HOME", "/home/cook")], "/home/cook/.local/share/KitchenSiege" },
    };

    [Theory]
    [MemberData(nameof(DataFolders))]
    public void The_data_folder_is_the_first_of_option_variable_xdg_and_home(string[] args, (string, string)[] env, string expected)
    {
        if (OperatingSystem.IsWindows()) return; // the home fallback differs there
        Assert.Equal(expected, LaunchOptions.Parse(args, Env(env)).DataDir);
    }

    [Fact]
    public void Defaults_give_a_portrait_window_without_multisampling()
    {
        var o = LaunchOptions.Parse([], Env(("HOME", "/home/cook")));
        Assert.Equal((540, 960), (o.Width, o.Height));
        Assert.False(o.Msaa);
        Assert.False(o.VSync);
        Assert.Null(o.Frames);
        Assert.Null(o.ScreenshotPath);
        Assert.Null(o.Scene);
        Assert.Equal(60, o.TargetFps);
        Assert.False(o.TargetFpsFixed); // the game may ask for another rate
    }

    [Fact]
    public void Options_are_read_in_both_spellings_and_paths_made_absolute()
    {
        var o = LaunchOptions.Parse(["--frames=12", "--scene", "Main", "--width", "360", "--height=640", "--screenshot", "shots/last.png"],
            Env(("HOME", "/home/cook")));
        Assert.Equal(12, o.Frames);
        Assert.Equal("Main", o.Scene);
        Assert.Equal((360, 640), (o.Width, o.Height));
        // The relative path is resolved against the current directory, so the expected value is
        // computed the same way.
        Assert.Equal(Path.GetFullPath("shots/last.png"), o.ScreenshotPath);
        var uncapped = LaunchOptions.Parse(["--fps", "0"], Env(("HOME", "/home/cook")));
        // Zero is accepted as a rate, and giving any rate marks it as fixed; the default of 60 is
        // not.
        Assert.Equal((0, true), (uncapped.TargetFps, uncapped.TargetFpsFixed));
    }

    [Fact]
    public void A_screenshot_path_that_cannot_be_written_is_refused_when_read()
    {
        string dir = Directory.CreateTempSubdirectory("ks-shot-").FullName;
        try
        {
            string file = Path.Combine(dir, "a file");
            File.WriteAllText(file, "");
            // A regular file stands where the parent folder should be, so that folder cannot be
            // created.
            var underFile = Assert.Throws<LaunchOptionsException>(() => LaunchOptions.Parse(["--screenshot", Path.Combine(file, "shot.png")], Env()));
            Assert.Contains("cannot be made", underFile.Message);
            var folder = Assert.Throws<LaunchOptionsException>(() => LaunchOptions.Parse(["--screenshot", dir], Env()));
            Assert.Contains("is a folder", folder.Message);
            // A folder that does not exist yet is made now.
            string fresh = Path.Combine(dir, "new", "shot.png");
            // Parsing alone creates the missing parent folder, before any screenshot is taken.
            Assert.Equal(fresh, LaunchOptions.Parse(["--screenshot", fresh], Env()).ScreenshotPath);
            Assert.True(Directory.Exists(Path.GetDirectoryName(fresh)));
        }
        finally { Directory.Delete(dir, true); }
    }
}
