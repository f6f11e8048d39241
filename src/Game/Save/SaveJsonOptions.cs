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
/// A record field that is null or cannot be read takes its default (see <see cref="RecordOrDefaultConverter{T}"/>).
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
        resolver.Modifiers.Add(ReadRecordsOrDefaults);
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

    // Every field holding a record or a list reads a null or broken value as the field's default:
    // the value a fresh owner holds there.
    private static void ReadRecordsOrDefaults(JsonTypeInfo typeInfo)
    {
        if (typeInfo.Kind != JsonTypeInfoKind.Object || typeInfo.CreateObject is not { } createOwner) return;
        var nullability = new NullabilityInfoContext();
        foreach (var property in typeInfo.Properties)
        {
            if (property.AttributeProvider is not FieldInfo field) continue;
            var type = field.FieldType;
            if (!type.IsClass || type == typeof(string) || property.CustomConverter is not null) continue;
            var info = nullability.Create(field);
            var nullable = info.ReadState == NullabilityState.Nullable;
            // A list of records whose elements may not be null leaves a null element out.
            var dropNullElements = type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)
                && type.GetGenericArguments()[0] is { IsClass: true } element && element != typeof(string)
                && info.GenericTypeArguments[0].ReadState != NullabilityState.Nullable;
            var converterType = typeof(RecordOrDefaultConverter<>).MakeGenericType(type);
            property.CustomConverter = (JsonConverter)Activator.CreateInstance(
                converterType, field.Name, nullable, (Func<object?>)(() => field.GetValue(createOwner())), dropNullElements)!;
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
