namespace Velgor.Analytics;

/// <summary>
/// Parameter values are objects: a number that repeats from one event to the next (play times,
/// the session number, the event value) reuses its last box instead of boxing again. A box never
/// changes, so readers on other threads see either box, both holding the right value.
/// </summary>
public static class BoxReuse
{
    public static object Int(ref object? last, int value)
    {
        var box = last;
        if (box is int previous && previous == value) return box;
        return last = value;
    }

    /// <summary>Compared by bits: 0 and -0 are written differently.</summary>
    public static object Float(ref object? last, float value)
    {
        var box = last;
        if (box is float previous && BitConverter.SingleToInt32Bits(previous) == BitConverter.SingleToInt32Bits(value)) return box;
        return last = value;
    }
}
