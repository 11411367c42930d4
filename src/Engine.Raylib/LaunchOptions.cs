/*
 * Turns the command line into one immutable set of start-up settings, or refuses it with a
 * LaunchOptionsException worded for the user. Parse walks the arguments left to right, gathers
 * values in locals and builds the LaunchOptions only after all of them are accepted. Integer,
 * FullPath and WritableFilePath check the values, and DefaultDataDir picks the data folder when
 * none was given. The checks live in these methods, not in the properties, so an instance built
 * directly is unchecked and has an empty DataDir. Parsing can touch the disk, because a
 * screenshot's folder is created on the way.
 */
using System.Globalization;

namespace KitchenSiege.Engine.RaylibBackend;

// Inside the namespace so these win over same-named engine types (Path ...).
using System.IO;

/// <summary>A command line that cannot be run; the message is meant for the person who typed it.</summary>
public sealed class LaunchOptionsException(string message) : Exception(message);

/// <summary>Command-line options of the desktop program, with the window defaults.</summary>
public sealed class LaunchOptions
{
    /// <summary>
    /// 540 / 960 is 9 / 16, the same as EngineDriver.Aspect, so the game image fills the default
    /// window without bars.
    /// </summary>
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int DefaultTargetFps = 60;
    public const string DataDirVariable = "KITCHENSIEGE_DATA_DIR";
    public const string AppFolder = "KitchenSiege";

    /// <summary>
    /// Inclusive limits for each side alone; the ratio is not checked, since EngineDriver.Letterbox
    /// fits the image into whatever shape results.
    /// </summary>
    private const int MinSide = 160, MaxSide = 16384;

    /// <summary>Quit after this many frames; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; init; }
    /// <summary>Absolute path the last frame is saved to, as PNG.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>
    /// Null when not given. Only a blank name is refused during parsing; whether such a scene
    /// exists is not checked here.
    /// </summary>
    public string? Scene { get; init; }
    /// <summary>Absolute folder for saves and preferences.</summary>
    public string DataDir { get; init; } = "";
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    /// <summary>0 means unlimited.</summary>
    public int TargetFps { get; init; } = DefaultTargetFps;
    /// <summary>--fps was given: it then wins over the frame rate the game asks for.</summary>
    public bool TargetFpsFixed { get; init; }
    public bool Msaa { get; init; }
    public bool VSync { get; init; }
    public bool ShowHelp { get; init; }
    /// <summary>The game's developer tools are installed.</summary>
    public bool Debug { get; init; }

    /// <summary>
    /// In this single-$ raw string only the braces interpolate, so the dollar sign before a brace
    /// is printed: the default reads $KITCHENSIEGE_DATA_DIR.
    /// </summary>
    public static string Usage(string program) => $"""
        Usage: {program} [options]

          --frames N         quit after N frames
          --screenshot FILE  save the last frame drawn to FILE as PNG
          --scene NAME       start in scene NAME instead of the main menu
          --data-dir DIR     keep saves and preferences in DIR
                             (default: ${DataDirVariable}, else $XDG_DATA_HOME/{AppFolder},
                             else ~/.local/share/{AppFolder})
          --width N          window width in pixels (default {DefaultWidth})
          --height N         window height in pixels (default {DefaultHeight})
          --fps N            frame-rate cap, 0 for none (default {DefaultTargetFps}; given here,
                             it wins over the rate the game asks for)
          --msaa             4x multisampling
          --vsync            wait for the display's refresh
          --debug            developer keys, buttons and popup in the level
          --help             show this text
        """;

    /// <param name="env">Environment lookup; tests pass their own.</param>
    public static LaunchOptions Parse(IReadOnlyList<string> args, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        // A repeated option overwrites its local, so the last one wins.
        int? frames = null; string? shot = null, scene = null, dataDir = null;
        int width = DefaultWidth, height = DefaultHeight, fps = DefaultTargetFps;
        bool msaa = false, vsync = false, help = false, fpsFixed = false, debug = false;

        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Splits at the first '=', so "--scene=a=b" gives the name "--scene" and the value
            // "a=b". An index above 2 demands a name after the dashes; "--=x" stays whole and ends
            // as an unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            // Advances the loop's own i when it takes the next argument, so call it once per
            // option. That argument is taken even if it starts with dashes: "--scene --debug" asks
            // for a scene called "--debug". An empty inline value counts as given and is left to
            // the caller's check.
            string Value()
            {
                if (inline != null) return inline;
                if (i + 1 >= args.Count) throw new LaunchOptionsException($"{name} needs a value");
                return args[++i];
            }

            void NoValue()
            {
                // Refuses "--msaa=false", which would otherwise switch the option on.
                if (inline != null) throw new LaunchOptionsException($"{name} takes no value");
            }

            switch (name)
            {
                case "--frames": frames = Integer(name, Value(), 1, int.MaxValue); break;
                case "--screenshot": shot = WritableFilePath(name, Value()); break;
                case "--scene":
                    scene = Value();
                    if (scene.Trim().Length == 0) throw new LaunchOptionsException("--scene needs a name");
                    break;
                case "--data-dir": dataDir = FullPath(name, Value()); break;
                case "--width": width = Integer(name, Value(), MinSide, MaxSide); break;
                case "--height": height = Integer(name, Value(), MinSide, MaxSide); break;
                // The flag is set even for "--fps 60", equal to the default, because EngineDriver
                // uses it to ignore later changes by the game.
                case "--fps": fps = Integer(name, Value(), 0, 1000); fpsFixed = true; break;
                case "--msaa": NoValue(); msaa = true; break;
                case "--vsync": NoValue(); vsync = true; break;
                case "--debug": NoValue(); debug = true; break;
                // Parsing goes on after this, so a bad argument beside --help still throws.
                case "--help" or "-h": NoValue(); help = true; break;
                default:
                    throw new LaunchOptionsException(arg.StartsWith('-')
                        ? $"unknown option {arg}"
                        : $"unexpected argument \"{arg}\"");
            }
        }

        return new LaunchOptions
        {
            Frames = frames,
            ScreenshotPath = shot,
            Scene = scene,
            DataDir = dataDir ?? DefaultDataDir(env),
            Width = width,
            Height = height,
            TargetFps = fps,
            TargetFpsFixed = fpsFixed,
            Msaa = msaa,
            VSync = vsync,
            ShowHelp = help,
            Debug = debug,
        };
    }

    /// <summary>The data folder when no --data-dir is given.</summary>
    public static string DefaultDataDir(Func<string, string?> env)
    {
        string? own = env(DataDirVariable);
        // Used as the folder itself, with no AppFolder added; a relative value is resolved against
        // the current directory, and an error names the variable.
        if (!string.IsNullOrWhiteSpace(own)) return FullPath(DataDirVariable, own);

        // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
        string? xdg = env("XDG_DATA_HOME");
        // Tested before the Windows branch, so a rooted XDG_DATA_HOME wins there too.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolder);

        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolder);

        string? home = env("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", AppFolder);
    }

    /// <summary>
    /// Both bounds are inclusive. Digits too large for an int fail to parse and get the same
    /// message as a value out of range.
    /// </summary>
    private static int Integer(string name, string text, int min, int max)
    {
        // NumberStyles.None: no sign, spaces, separators or exponent, whatever the user's locale.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value) || value < min || value > max)
        {
            // int.MaxValue stands for no upper limit, so "--frames 0" is told "1 or more".
            string range = max == int.MaxValue ? $"{min} or more" : $"from {min} to {max}";
            throw new LaunchOptionsException($"{name} must be a whole number {range}, not \"{text}\"");
        }
        return value;
    }

    /// <summary>Checked now, so a path that cannot be written is refused before any frame runs.</summary>
    private static string WritableFilePath(string name, string text)
    {
        string full = FullPath(name, text);
        if (Directory.Exists(full)) throw new LaunchOptionsException($"{name}: {full} is a folder, not a file");
        string? dir = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(dir)) return full;
        // Makes missing parent folders as well and does nothing if the folder exists; the file
        // itself is not created here.
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LaunchOptionsException($"{name}: folder {dir} cannot be made: {e.Message}");
        }
        return full;
    }

    /// <summary>
    /// Fixes a relative path to the current directory at parse time, so a later change of directory
    /// cannot move it. The name only labels errors.
    /// </summary>
    private static string FullPath(string name, string text)
    {
        if (text.Trim().Length == 0) throw new LaunchOptionsException($"{name} needs a path");
        try { return Path.GetFullPath(text); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new LaunchOptionsException($"{name}: bad path \"{text}\": {e.Message}");
        }
    }
}
