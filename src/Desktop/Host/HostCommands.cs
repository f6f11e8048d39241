using System.Globalization;
using System.Numerics;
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
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var min = Vector3.Min(Vector3.Min(corners[0], corners[1]), Vector3.Min(corners[2], corners[3]));
        var max = Vector3.Max(Vector3.Max(corners[0], corners[1]), Vector3.Max(corners[2], corners[3]));
        var c = CultureInfo.InvariantCulture;
        return string.Create(c, $"uirect {nameOrPath}: x {min.X:0} y {min.Y:0} width {max.X - min.X:0} height {max.Y - min.Y:0} centre {(min.X + max.X) / 2:0} {(min.Y + max.Y) / 2:0}");
    }
}
