namespace Tamber.AST;

/// <summary>
/// A value on its way through an expression: an integer or real result kept unboxed, so a chain
/// of arithmetic boxes only its final value, or any other value as the object it is.
/// </summary>
internal readonly struct ScriptValue
{
    private enum ValueKind : byte { Object, Integer, Real }

    // kept small, as it is passed and returned by value at every operator: a real's bits share the integer's field
    private readonly object? _boxed;
    private readonly long _bits;
    private readonly ValueKind _kind;

    private ScriptValue(ValueKind kind, long bits, object? boxed)
    {
        _kind = kind;
        _bits = bits;
        _boxed = boxed;
    }

    public bool IsInteger => _kind == ValueKind.Integer;

    public bool IsNumber => _kind != ValueKind.Object;

    /// <summary>Whether the value came as an object (read from a place or a constant), not computed unboxed.</summary>
    public bool IsBoxed => _boxed != null;

    public long Integer => _bits;

    /// <summary>The integer, or the real's bits.</summary>
    public long Bits => _bits;

    /// <summary>The number as a real, an integer widened as the operators widen it.</summary>
    public double Real => _kind == ValueKind.Real ? BitConverter.Int64BitsToDouble(_bits) : _bits;

    /// <summary>A value as it came, keeping its box: a number read from a variable is not boxed again.</summary>
    public static ScriptValue Of(object? value) => value switch
    {
        long l => new(ValueKind.Integer, l, value),
        int i => new(ValueKind.Integer, i, value),
        double d => new(ValueKind.Real, BitConverter.DoubleToInt64Bits(d), value),
        _ => new(ValueKind.Object, 0, value),
    };

    public static ScriptValue FromInteger(long value) => new(ValueKind.Integer, value, null);

    public static ScriptValue FromReal(double value) => new(ValueKind.Real, BitConverter.DoubleToInt64Bits(value), null);

    public static ScriptValue FromBoolean(bool value) => new(ValueKind.Object, 0, Boxes.Boolean(value));

    /// <summary>Whether <paramref name="boxed"/> is this number, of the same type, bit for bit (0 and -0, NaNs differ).</summary>
    public bool SameNumberAs(object? boxed) => _kind switch
    {
        ValueKind.Integer => _boxed is int ? boxed is int i && i == _bits : boxed is long l && l == _bits,
        ValueKind.Real => boxed is double d && BitConverter.DoubleToInt64Bits(d) == _bits,
        _ => false,
    };

    public object? ToObject() => _boxed ?? _kind switch
    {
        ValueKind.Integer => Boxes.Integer(_bits),
        ValueKind.Real => BitConverter.Int64BitsToDouble(_bits),
        _ => null,
    };
}
