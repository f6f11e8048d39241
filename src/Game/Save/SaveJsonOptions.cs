using System.ComponentModel;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Korvessa.Game;

/// <summary>
/// The JSON forms of the saved state. <see cref="File"/> leaves out every field that equals its
/// default (the [DefaultValue] mark where there is one, else the type's zero) and fills
/// constructor-made records in place when reading; <see cref="Full"/> writes every field.
/// Enumerations are numbers, dates ISO 8601 round-trip texts, only public fields are saved.
/// </summary>
public static class SaveJsonOptions
{
    public static readonly JsonSerializerOptions File = Create(omitDefaults: true);

    public static readonly JsonSerializerOptions Full = Create(omitDefaults: false);

    private static JsonSerializerOptions Create(bool omitDefaults)
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            PreferredObjectCreationHandling = JsonObjectCreationHandling.Populate,
            DefaultIgnoreCondition = omitDefaults ? JsonIgnoreCondition.WhenWritingDefault : JsonIgnoreCondition.Never,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
        };
        var resolver = (DefaultJsonTypeInfoResolver)options.TypeInfoResolver;
        resolver.Modifiers.Add(KeepFieldsOnly);
        if (omitDefaults) resolver.Modifiers.Add(ApplyDefaultMarks);
        options.MakeReadOnly(populateMissingResolver: false);
        return options;
    }

    // The saved state is its fields: a helper property added to a record never becomes a key.
    private static void KeepFieldsOnly(JsonTypeInfo typeInfo)
    {
        if (typeInfo.Kind != JsonTypeInfoKind.Object) return;
        for (var i = typeInfo.Properties.Count - 1; i >= 0; i--)
        {
            if (typeInfo.Properties[i].AttributeProvider is PropertyInfo) typeInfo.Properties.RemoveAt(i);
        }
    }

    // A field marked [DefaultValue(x)] is left out only when it holds x; a field marked
    // JsonIgnoreCondition.Never is always written.
    private static void ApplyDefaultMarks(JsonTypeInfo typeInfo)
    {
        if (typeInfo.Kind != JsonTypeInfoKind.Object) return;
        foreach (var property in typeInfo.Properties)
        {
            if (property.AttributeProvider is not MemberInfo member) continue;
            if (member.GetCustomAttribute<JsonIgnoreAttribute>() is { Condition: JsonIgnoreCondition.Never })
            {
                property.ShouldSerialize = static (_, _) => true;
                continue;
            }

            if (member.GetCustomAttribute<DefaultValueAttribute>() is not { } mark) continue;
            var markValue = mark.Value;
            property.ShouldSerialize = (_, value) => !Equals(value, markValue);
        }
    }
}
