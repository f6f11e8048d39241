using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// Loads designer files from resources/ ("Campaigns/MainCampaign" is resources/Campaigns/MainCampaign.json).
/// Keys are the designer types' field names. A field of a designer type may hold the object inline
/// or the resource path of its own file ("Deck": "Cards/MainDeck"); each file is loaded once,
/// checked when it loads, and shared by everything that refers to it. Unknown keys are errors, so
/// a misspelt field fails instead of silently keeping its default, and so does a null in a field that allows none.
/// </summary>
public static class DesignerData
{
    private static readonly Dictionary<string, object> _cache = new(StringComparer.Ordinal);
    private static readonly ConditionalWeakTable<object, string> _sources = [];
    private static readonly Lock _cacheLock = new();

    [ThreadStatic] private static HashSet<string>? _loading;

    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        AllowOutOfOrderMetadataProperties = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        // A null where the type allows none fails here, naming the field, instead of crashing a check or a reader later.
        RespectNullableAnnotations = true,
        Converters = { new JsonStringEnumConverter() },
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { ResolveAssetReferences } },
    };

    /// <summary>The designer file at <paramref name="path"/>, loaded and checked once.</summary>
    public static T Load<T>(string path) where T : class, IDesignerAsset
    {
        lock (_cacheLock)
        {
            if (_cache.TryGetValue(path, out var cached))
            {
                return cached as T ?? throw new DesignerDataException(path, "",
                    $"is a {cached.GetType().Name}, not a {typeof(T).Name}");
            }
        }

        var text = Resources.TryLoadText(path + ".json")
                   ?? throw new DesignerDataException(path, "", "does not exist (resources/" + path + ".json)");
        var asset = Parse<T>(text, path);
        lock (_cacheLock) _cache[path] = asset;
        return asset;
    }

    /// <summary>Reads and checks designer data from text; <paramref name="name"/> names it in errors.</summary>
    public static T Parse<T>(string json, string name) where T : class, IDesignerAsset
    {
        _loading ??= new HashSet<string>(StringComparer.Ordinal);
        if (!_loading.Add(name)) throw new DesignerDataException(name, "", "refers to itself through its references");
        try
        {
            T asset;
            try
            {
                asset = JsonSerializer.Deserialize<T>(json, Options)
                        ?? throw new DesignerDataException(name, "", "is empty");
            }
            catch (JsonException e)
            {
                throw new DesignerDataException(name, FieldOf(e.Path), e.Message);
            }
            catch (NotSupportedException e)
            {
                throw new DesignerDataException(name, "", e.Message);
            }

            _sources.AddOrUpdate(asset, name);
            asset.Validate(new DesignerValidation(name));
            return asset;
        }
        finally
        {
            _loading.Remove(name);
        }
    }

    /// <summary>The file an object was loaded from, none for an inline object.</summary>
    public static string? SourceOf(object asset) => _sources.TryGetValue(asset, out var source) ? source : null;

    /// <summary>Forgets loaded files, so the next load reads them again.</summary>
    public static void ClearCache()
    {
        lock (_cacheLock) _cache.Clear();
    }

    private static string FieldOf(string? jsonPath) =>
        jsonPath is null or "$" ? "" : jsonPath.StartsWith("$.", StringComparison.Ordinal) ? jsonPath[2..] : jsonPath.TrimStart('$');

    private static void ResolveAssetReferences(JsonTypeInfo typeInfo)
    {
        if (typeInfo.Kind != JsonTypeInfoKind.Object) return;
        foreach (var property in typeInfo.Properties)
        {
            var type = property.PropertyType;
            if (IsAsset(type))
            {
                property.CustomConverter = (JsonConverter)Activator.CreateInstance(typeof(AssetReferenceConverter<>).MakeGenericType(type))!;
            }
            else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && IsAsset(type.GetGenericArguments()[0]))
            {
                property.CustomConverter = (JsonConverter)Activator.CreateInstance(
                    typeof(AssetListConverter<>).MakeGenericType(type.GetGenericArguments()[0]))!;
            }
        }
    }

    private static bool IsAsset(Type type) => type.IsClass && typeof(IDesignerAsset).IsAssignableFrom(type);

    private static T ReadAsset<T>(ref Utf8JsonReader reader, JsonSerializerOptions options) where T : class, IDesignerAsset
    {
        if (reader.TokenType != JsonTokenType.String)
            return JsonSerializer.Deserialize<T>(ref reader, options) ?? throw new JsonException("must not be null");
        var path = reader.GetString()!;
        if (!Resources.Exists(path))
            throw new JsonException($"refers to \"{path}\", which does not exist (resources/{path}.json)");
        return Load<T>(path);
    }

    private sealed class AssetReferenceConverter<T> : JsonConverter<T> where T : class, IDesignerAsset
    {
        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            ReadAsset<T>(ref reader, options);

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
        {
            if (SourceOf(value) is { } source) writer.WriteStringValue(source);
            else JsonSerializer.Serialize(writer, value, options);
        }
    }

    private sealed class AssetListConverter<T> : JsonConverter<List<T>> where T : class, IDesignerAsset
    {
        public override List<T> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("must be a list");
            var list = new List<T>();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) list.Add(ReadAsset<T>(ref reader, options));
            return list;
        }

        public override void Write(Utf8JsonWriter writer, List<T> value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            foreach (var item in value) new AssetReferenceConverter<T>().Write(writer, item, options);
            writer.WriteEndArray();
        }
    }
}
