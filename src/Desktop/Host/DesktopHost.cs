using Korvessa.Engine;
using Korvessa.Game;

namespace Korvessa.Desktop;

/// <summary>Starts the engine for one run of the program and hands the loop to the headless or window runner.</summary>
public static class DesktopHost
{
    public const string LogFileName = "korvessa.log";

    /// <summary>Builds what the program shows first: the boot scene, handed the start options, which brings up the services and then the game.</summary>
    public static Action<StartOptions> StartScene { get; set; } = BootScene.Load;

    public static int Run(DesktopOptions options)
    {
        if (StartChecks.ScreenshotProblem(options.Screenshot) is { } screenshotProblem)
        {
            Console.Error.WriteLine(screenshotProblem);
            return 2;
        }

        PointerScript? pointerScript = null;
        if (options.PointerScript is { } scriptFile)
        {
            try
            {
                pointerScript = PointerScript.Load(scriptFile, options.Size);
            }
            catch (PointerScriptException e)
            {
                Console.Error.WriteLine(e.Message);
                return 2;
            }
        }

        if (options.DataDir is { } dir) DataFolder.Set(dir);
        try
        {
            StartChecks.ProbeDataFolder();
            Log.AddStandardSinks(DataFolder.File(LogFileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot use the data folder: {e.Message}");
            return 2;
        }

        Log.Info($"Data folder: {DataFolder.Path}");
        if (options.Seed is { } seed)
        {
            SharedRandom.InitState(seed);
            SharedRandom.IsFixedSeed = true;
        }

        MainThread.Install();
        Application.targetFrameRate = 60;
        using var signals = QuitSignals.Register();

        try
        {
            return options.Headless ? HeadlessRunner.Run(options, pointerScript) : WindowRunner.Run(options, pointerScript);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return 1;
        }
    }

    /// <summary>The scene and the start-up console commands, before the first frame.</summary>
    internal static void Start(DesktopOptions options)
    {
        if (options.EngineSample) EngineSampleScene.Load();
        else StartScene(options.Start);
        HostCommands.Register();
        StartupCommands.Start(options.ConsoleCommands);
    }
}
