using KitchenSiege.Engine.RaylibBackend;

namespace KitchenSiege;

public static class Program
{
    public static int Main(string[] args)
    {
        LaunchOptions options;
        try
        {
            options = LaunchOptions.Parse(args);
        }
        catch (LaunchOptionsException e)
        {
            Console.Error.WriteLine($"KitchenSiege: {e.Message}");
            Console.Error.WriteLine("Try --help for the list of options.");
            return ExitCodes.BadCommandLine;
        }

        if (options.ShowHelp)
        {
            Console.Out.WriteLine(LaunchOptions.Usage("KitchenSiege"));
            return ExitCodes.Ok;
        }

        try
        {
            Directory.CreateDirectory(options.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"KitchenSiege: data folder {options.DataDir} cannot be used: {e.Message}");
            return ExitCodes.BadCommandLine;
        }

        var host = new DesktopHost(options);
        // Stand-in until the engine runtime drives the frame and draws its scenes.
        var placeholder = new PlaceholderScene();
        host.DrawFrame = placeholder.Draw;
        int code = host.Run(placeholder);
        if (options.Frames != null && host.FramesRun > 0)
            Console.Error.WriteLine($"KitchenSiege: {host.FramesRun} frames, {host.MeanFrameMilliseconds:0.00} ms per frame");
        return code;
    }
}
