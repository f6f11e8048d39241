using System.Diagnostics;
using System.Globalization;

namespace Korvessa.Engine;

public static partial class PreferenceStore
{
    /// <summary>The temporary file a process writes before renaming it over the store's file.</summary>
    internal static string TempFileOf(string path, int processId) =>
        string.Create(CultureInfo.InvariantCulture, $"{path}.{processId}.tmp");

    // A process killed between writing its temporary file and renaming it leaves the file behind.
    // Ours is never mid-write while the store loads (both hold the gate); another running process's may be.
    private static void RemoveStaleTempFiles(string path)
    {
        var folder = Path.GetDirectoryName(path)!;
        if (!Directory.Exists(folder)) return;
        var prefix = Path.GetFileName(path) + ".";
        foreach (var temp in Directory.EnumerateFiles(folder, prefix + "*.tmp"))
        {
            var middle = Path.GetFileName(temp)[prefix.Length..^".tmp".Length];
            if (!int.TryParse(middle, NumberStyles.None, CultureInfo.InvariantCulture, out var processId)) continue;
            if (processId == Environment.ProcessId || !IsRunning(processId)) WholeFile.TryDelete(temp);
        }
    }

    private static bool IsRunning(int processId)
    {
        try
        {
            using var process = Process.GetProcessById(processId);
            return true;
        }
        catch (ArgumentException)
        {
            return false; // no such process
        }
    }
}
