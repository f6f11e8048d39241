using System.Globalization;
using Korvessa.Engine;

namespace Korvessa.Desktop;

/// <summary>The program's own console commands.</summary>
public static class HostCommands
{
    public static void Register() => DebugConsole.Register(typeof(HostCommands));

    [ConsoleCommand("screenshot", Description = "writes the next drawn frame to a PNG file")]
    private static string Screenshot(string file)
    {
        if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return Refuse($"screenshot: {file} is not a .png file.");
        if (StartChecks.ScreenshotProblem(file) is { } problem) return Refuse(problem);
        return Screenshots.Request(file) ? $"The next frame goes to {file}" : "";
    }

    // A mistyped argument is the user's slip, not a failure of the program: one warning line, no stack.
    private static string Refuse(string message)
    {
        Log.Warning(message);
        return "";
    }

    /// <summary>Where a UI object is on the screen, for pointer scripts and the window test to aim at.</summary>
    [ConsoleCommand("uirect", Description = "the screen rectangle of an active UI object by name or path (pixels, origin bottom left)")]
    private static string UiRect(string nameOrPath)
    {
        var found = SceneObject.Find(nameOrPath);
        if (found is null) return Refuse($"uirect: no active object \"{nameOrPath}\".");
        if (found.transform is not RectTransform rect) return Refuse($"uirect: \"{nameOrPath}\" is not a UI object.");
        Canvas.ForceUpdateCanvases(); // a canvas lays itself out when drawn or hit, which may not have happened yet
        var r = RectTransformUtility.ScreenRect(rect);
        var c = CultureInfo.InvariantCulture;
        return string.Create(c, $"uirect {nameOrPath}: x {r.xMin:0} y {r.yMin:0} width {r.width:0} height {r.height:0} centre {(r.xMin + r.xMax) / 2:0} {(r.yMin + r.yMax) / 2:0}");
    }
}
