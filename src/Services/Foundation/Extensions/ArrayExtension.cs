/*
 * Gives an array's last element, or the default value when it is empty.
 */
namespace Velgor.Extensions;

public static class ArrayExtension
{
    public static T? Last<T>(this T[] array) => array.Length == 0 ? default : array[^1];
}
