/*
 * Decides from a type alone whether it counts as serialisable, by unwrapping lists and then
 * testing the remaining type.
 */
namespace Velgor.Extensions;

public static class TypeExtensions
{
    /// <summary>Whether the engine can serialise values of the type (element types of lists are looked through).</summary>
    public static bool IsEngineSerialized(this Type type)
    {
        while (type.IsGenericType)
        {
            // Other generic types fail here, before the value type test, so int? gives false.
            // List<List<int>> is unwrapped to int and gives true.
            if (type.GetGenericTypeDefinition() != typeof(List<>)) return false;
            type = type.GetGenericArguments()[0];
        }

        if (type.IsEnum || type.IsValueType || typeof(Korvessa.Engine.Component).IsAssignableFrom(type) || typeof(Korvessa.Engine.SceneObject).IsAssignableFrom(type)) return true;
        if (type == typeof(bool) || type == typeof(byte) || type == typeof(float) || type == typeof(int) || type == typeof(string)) return true;
        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            // Array elements are tested more strictly than single values: an enum passes, but an
            // array of enums does not.
            return element == typeof(bool) || element == typeof(byte) || element == typeof(float) || element == typeof(int) || element == typeof(string);
        }

        return false;
    }
}
