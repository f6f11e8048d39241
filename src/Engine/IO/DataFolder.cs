namespace Korvessa.Engine;

/// <summary>
/// The persistent data folder: the program's --data-dir, else KORVESSA_DATA_DIR, else
/// $XDG_DATA_HOME/korvessa, else ~/.local/share/korvessa. Created on first use.
/// </summary>
public static class DataFolder
{
    private static readonly Lock _gate = new();
    private static string? _path;

    /// <summary>Raised after the folder changes (the preference store reopens its file).</summary>
    public static event Action? Changed;

    public static string Path
    {
        get
        {
            lock (_gate)
            {
                _path ??= Resolve(null, Environment.GetEnvironmentVariable, HomeFolder());
                Directory.CreateDirectory(_path);
                return _path;
            }
        }
    }

    /// <summary>Uses the given folder from now on (the program's --data-dir; tests).</summary>
    public static void Set(string folder)
    {
        if (string.IsNullOrWhiteSpace(folder)) throw new ArgumentException("The data folder path is empty.", nameof(folder));
        lock (_gate) _path = System.IO.Path.GetFullPath(folder);
        Changed?.Invoke();
    }

    /// <summary>A file inside the data folder; the name must not leave the folder.</summary>
    public static string File(string relativePath)
    {
        var root = Path;
        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(root, relativePath));
        var rootWithSeparator = root.EndsWith(System.IO.Path.DirectorySeparatorChar) ? root : root + System.IO.Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSeparator, StringComparison.Ordinal))
            throw new ArgumentException($"\"{relativePath}\" is outside the data folder.", nameof(relativePath));
        return full;
    }

    /// <summary>The folder rule itself, free of process state.</summary>
    public static string Resolve(string? commandLine, Func<string, string?> environment, string home)
    {
        if (!string.IsNullOrWhiteSpace(commandLine)) return System.IO.Path.GetFullPath(commandLine);
        if (environment("KORVESSA_DATA_DIR") is { Length: > 0 } own) return System.IO.Path.GetFullPath(own);
        if (environment("XDG_DATA_HOME") is { Length: > 0 } xdg) return System.IO.Path.GetFullPath(System.IO.Path.Combine(xdg, "korvessa"));
        return System.IO.Path.GetFullPath(System.IO.Path.Combine(home, ".local", "share", "korvessa"));
    }

    private static string HomeFolder() =>
        Environment.GetEnvironmentVariable("HOME") is { Length: > 0 } home
            ? home
            : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
}
