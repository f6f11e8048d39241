using System.Text.Json;
using System.Text.Json.Serialization;

namespace Korvessa.Engine;

/// <summary>Thrown when a resource path names no file.</summary>
public sealed class ResourceNotFoundException(string path)
    : FileNotFoundException($"Resource not found: \"{path}\"", path)
{
    public string ResourcePath { get; } = path;
}

/// <summary>
/// Designer data and text resources, loaded by path from the resources/ folder without its
/// extension ("Levels/Level01", "Ads/AdsConfig"): JSON into a type, text, or bytes.
/// </summary>
public static class Resources
{
    private static string? _root;

    /// <summary>Field-based JSON: designer types are plain classes with public fields.</summary>
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    /// <summary>The resources folder: set explicitly, else KORVESSA_RESOURCES, else the copy next
    /// to the program, else the first resources/ folder found walking up from it.</summary>
    public static string Root
    {
        get => _root ??= FindRoot();
        set => _root = Path.GetFullPath(value);
    }

    public static T Load<T>(string path)
    {
        var file = Resolve(path, ".json") ?? throw new ResourceNotFoundException(path);
        try
        {
            return JsonSerializer.Deserialize<T>(File.ReadAllText(file), JsonOptions)
                   ?? throw new InvalidDataException($"Resource \"{path}\" is empty");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Resource \"{path}\" is not valid JSON: {e.Message}", e);
        }
    }

    public static bool TryLoad<T>(string path, out T? value)
    {
        value = default;
        if (Resolve(path, ".json") is null) return false;
        value = Load<T>(path);
        return true;
    }

    public static string LoadText(string path) =>
        File.ReadAllText(Resolve(path, ".txt") ?? throw new ResourceNotFoundException(path));

    public static string? TryLoadText(string path) => Resolve(path, ".txt") is { } f ? File.ReadAllText(f) : null;

    public static byte[] LoadBytes(string path) =>
        File.ReadAllBytes(Resolve(path, ".bytes") ?? throw new ResourceNotFoundException(path));

    public static bool Exists(string path) => Resolve(path, ".json") is not null || Resolve(path, ".txt") is not null;

    /// <summary>Every resource path (without extension) under a folder, sorted.</summary>
    public static IReadOnlyList<string> List(string folder)
    {
        var dir = Path.Combine(Root, folder);
        if (!Directory.Exists(dir)) return [];
        return [.. Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
            .Select(f => Path.ChangeExtension(Path.GetRelativePath(Root, f), null).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)];
    }

    private static string? Resolve(string path, string extension)
    {
        if (path.Length == 0 || Path.IsPathRooted(path) || path.Split('/', '\\').Contains("..")) return null;
        var basePath = Path.Combine(Root, path);
        if (File.Exists(basePath + extension)) return basePath + extension;
        return File.Exists(basePath) ? basePath : null;
    }

    private static string FindRoot()
    {
        if (Environment.GetEnvironmentVariable("KORVESSA_RESOURCES") is { Length: > 0 } env) return Path.GetFullPath(env);
        var beside = Path.Combine(AppContext.BaseDirectory, "resources");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "resources");
            if (Directory.Exists(candidate)) return candidate;
        }

        return beside;
    }
}
