namespace Tamber.AST;

/// <summary>
/// Shared boxes of the commonest results (the booleans, small integers). A boxed primitive is
/// never changed in place (only structs are copied into their variables' boxes), so sharing one
/// is invisible to scripts and hosts alike.
/// </summary>
internal static class Boxes
{
    private const int SmallLow = -128;
    private const int SmallHigh = 1023;

    public static readonly object True = true;
    public static readonly object False = false;

    private static readonly object[] _longs = Make(l => l);
    private static readonly object[] _ints = Make(l => (int)l);

    public static object Boolean(bool value) => value ? True : False;

    public static object Integer(long value) =>
        value >= SmallLow && value <= SmallHigh ? _longs[value - SmallLow] : value;

    public static object Int32(int value) =>
        value >= SmallLow && value <= SmallHigh ? _ints[value - SmallLow] : value;

    private static object[] Make(Func<long, object> box)
    {
        var boxes = new object[SmallHigh - SmallLow + 1];
        for (int i = 0; i < boxes.Length; i++) boxes[i] = box(i + SmallLow);
        return boxes;
    }
}
