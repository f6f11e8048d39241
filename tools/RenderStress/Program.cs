using Korvessa.Desktop;
using Korvessa.Tools.RenderStress;
using Raylib_cs;

// A board-sized scene for measuring the scene renderer in the window:
//   dotnet run -c Release --project tools/RenderStress -- [--objects N] [--window WxH] [--uncapped] [--static] [--close-up] [program options]
// Everything after the stress options goes to the program (--frames, --screenshot, --data-dir, ...).
var settings = StressSettings.Parse(args, out var rest, out var error);
if (settings is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine("usage: RenderStress [--objects N] [--window WxH] [--uncapped] [--static] [--close-up] [program options]");
    return 2;
}

DesktopHost.StartScene = _ =>
{
    if (settings.Window is { } size) Raylib.SetWindowSize(size.Width, size.Height);
    if (settings.Uncapped) Raylib.SetTargetFPS(0);
    StressScene.Build(settings);
};
return new DesktopCommandLine(DesktopHost.Run).Invoke(rest);
