namespace Tamber.AST;

/// <summary>
/// A value on its way through an expression: an integer or real result kept unboxed, so a chain
/// of arithmetic boxes only its final value, or any other value as the object it is.
/// </summary>
internal readonly struct ScriptValue
{
    private enum ValueKind : byte { Object, Integer, Real }

    private readonly ValueKind _kind;
    private readonly long _integer;
    private readonly double _real;
    private readonly object? _boxed;

    private ScriptValue(ValueKind kind, long integer, double real, object? boxed)
    {
        _kind = kind;
        _integer = integer;
        _real = real;
        _boxed = boxed;
    }

    public bool IsInteger => _kind == ValueKind.Integer;

    public bool IsNumber => _kind != ValueKind.Object;

    public long Integer => _integer;

    /// <summary>The number as a real, an integer widened as the operators widen it.</summary>
    public double Real => _kind == ValueKind.Real ? _real : _integer;

    /// <summary>A value as it came, keeping its box: a number read from a variable is not boxed again.</summary>
    public static ScriptValue Of(object? value) => value switch
    {
        long l => new(ValueKind.Integer, l, 0, value),
        int i => new(ValueKind.Integer, i, 0, value),
        double d => new(ValueKind.Real, 0, d, value),
        _ => new(ValueKind.Object, 0, 0, value),
    };

    public static ScriptValue FromInteger(long value) => new(ValueKind.Integer, value, 0, null);

    public static ScriptValue FromReal(double value) => new(ValueKind.Real, 0, value, null);

    public static ScriptValue FromBoolean(bool value) => new(ValueKind.Object, 0, 0, Boxes.Boolean(value));

    public object? ToObject() => _boxed ?? _kind switch
    {
        ValueKind.Integer => Boxes.Integer(_integer),
        ValueKind.Real => _real,
        _ => null,
    };
}
