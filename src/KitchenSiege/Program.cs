/*
 * Starts the game from the command line and returns its exit code. Main parses the options,
 * creates and locks the data folder, then joins an engine driver to a desktop host and registers
 * the scenes. Bad options, a folder that is unusable or in use, and an unknown scene name end it
 * early with BadCommandLine. The first scene loads only when the host calls WindowOpened.
 */
using KitchenSiege.Engine;
using KitchenSiege.Engine.RaylibBackend;
using KitchenSiege.Engine.RaylibBackend.Ui;
using KitchenSiege.Engine.RaylibBackend.World;
using KitchenSiege.Game.Core;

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

        var locking = DataFolderLock.TryTake(options.DataDir, out var folderLock, out string lockProblem);
        // Locals are disposed in reverse order, so the driver declared below is gone before the
        // lock is let go.
        using var heldLock = folderLock;
        if (locking == DataFolderLockResult.InUse)
        {
            Console.Error.WriteLine($"KitchenSiege: {lockProblem}");
            return ExitCodes.BadCommandLine;
        }
        // Unlike InUse, this only warns: the game goes on without a lock.
        if (locking == DataFolderLockResult.Unavailable) Console.Error.WriteLine($"KitchenSiege: {lockProblem}");

        using var driver = new EngineDriver(options, seed: 12345);
        // Needs the driver for its log file, so the earlier messages go to standard error alone.
        void Say(string line)
        {
            Console.Error.WriteLine(line);
            driver.WriteToLogFile(line);
        }
        var host = new DesktopHost(options, log: Say);
        PlatformLayers.AddTo(driver);
        driver.AddLayer(new WorldLayer());
        driver.AddLayer(new UiLayer());
        driver.Attach(host);
        GameInstaller.Install(driver.Runtime, debugTools: options.Debug);
        WorldScenes.Register(driver.Runtime);
        UiScenes.Register(driver.Runtime);
        InputScenes.Register(driver.Runtime);

        string scene = options.Scene ?? MainMenuScene.Name;
        // Tested after the registrations above, since a scene they add would be unknown before
        // them.
        if (!driver.Runtime.Scenes.HasScene(scene))
        {
            Say($"KitchenSiege: there is no scene \"{scene}\" (scenes: {string.Join(", ", driver.Runtime.Scenes.RegisteredScenes)})");
            return ExitCodes.BadCommandLine;
        }
        // Built once the window and the layers are up, so the first frame already shows it.
        var layersReady = host.WindowOpened;
        host.WindowOpened = () =>
        {
            // The assignment replaces the earlier handler, so it is called here, ahead of the
            // scene load.
            layersReady?.Invoke();
            driver.Runtime.Scenes.LoadSceneNow(scene);
        };
        int code = host.Run(driver);
        // With no frames run there is no mean to report.
        if (options.Frames != null && host.FramesRun > 0)
            Say($"KitchenSiege: {host.FramesRun} frames, {host.MeanFrameMilliseconds:0.00} ms per frame");
        return code;
    }
}
