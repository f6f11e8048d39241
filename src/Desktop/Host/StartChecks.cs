using Korvessa.Engine;

namespace Korvessa.Desktop;

/// <summary>
/// What must hold before a run starts, each answered with one line for the player rather than a
/// failure half-way: the screenshot's folder exists, and the data folder takes new files.
/// </summary>
public static class StartChecks
{
    /// <summary>Null when the screenshot can be written where asked (no folder is made for it).</summary>
    public static string? ScreenshotProblem(string? file)
    {
        if (file is null) return null;
        var full = Path.GetFullPath(file);
        if (Directory.Exists(full)) return $"Cannot write the screenshot: \"{full}\" is a folder.";
        var folder = Path.GetDirectoryName(full);
        if (folder is null || Directory.Exists(folder)) return null;
        return $"Cannot write the screenshot: the folder \"{folder}\" does not exist.";
    }

    /// <summary>
    /// Creates and deletes a file in the data folder. Saves and preferences are written as new files
    /// renamed into place, so a folder that refuses new files fails every save even when the log,
    /// an existing file, can still be written.
    /// </summary>
    public static void ProbeDataFolder()
    {
        var probe = DataFolder.File($".write-probe-{Environment.ProcessId}");
        using (var stream = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None))
            stream.WriteByte(0);
        File.Delete(probe);
    }
}
