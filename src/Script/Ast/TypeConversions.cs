/*
 * Holds the type tables and the basic readings that conversions and operators rest on.
 * IsIntegerType, IsRealType and isStruct sort types into the groups by which those rules choose a
 * route. ReadTruth and ReadInt64 try the common boxed types first, then fall back on these groups,
 * and throw a ScriptException for a type that has no reading. Null isn't an error for them: it
 * reads as false and as 0.
 */
using System.Globalization;
using Tamber.Tamber;

namespace Tamber.AST;

/// <summary>
/// The value rules of the language: readings of values, conversions, operators, literals, and
/// the binding of scripts to host types and members (the partial files split them by concern).
/// </summary>
public static partial class TypeConversions
{
    public const int NoFit = int.MaxValue;
    private const int ScanBound = int.MaxValue - 10;

    /// <summary>
    /// Maps operator text to the method names .NET gives to operator overloads. ResolveOperator
    /// returns null for text that isn't a key here.
    /// </summary>
    private static readonly Dictionary<string, string> _operatorNames = new()
    {
        ["++"] = "op_Increment", ["--"] = "op_Decrement", ["!"] = "op_LogicalNot",
        ["+"] = "op_Addition", ["-"] = "op_Subtraction", ["*"] = "op_Multiply",
        ["/"] = "op_Division", ["&"] = "op_BitwiseAnd", ["|"] = "op_BitwiseOr",
        ["^"] = "op_ExclusiveOr", ["=="] = "op_Equality", ["!="] = "op_Inequality",
        ["<"] = "op_LessThan", [">"] = "op_GreaterThan", ["<="] = "op_LessThanOrEqual",
        [">="] = "op_GreaterThanOrEqual", ["<<"] = "op_LeftShift", [">>"] = "op_RightShift",
        ["%"] = "op_Modulus", ["~"] = "op_OnesComplement",
    };

    private static readonly char[] _typeQualifiers = ['F', 'f', 'D', 'd', 'M', 'm'];

    /// <summary>
    /// A char counts as an integer here, so code that must treat it otherwise tests for it
    /// separately. Bools and enums aren't members and need their own tests too.
    /// </summary>
    private static readonly HashSet<Type> _intTypes =
    [
        typeof(uint), typeof(int), typeof(long), typeof(char), typeof(byte),
        typeof(short), typeof(ushort), typeof(ulong), typeof(sbyte),
    ];

    private static readonly HashSet<Type> _floatTypes = [typeof(float), typeof(double), typeof(decimal)];

    private static readonly Type[] _typesRank =
    [
        typeof(decimal), typeof(double), typeof(float), typeof(long), typeof(ulong), typeof(int),
        typeof(uint), typeof(short), typeof(ushort), typeof(sbyte), typeof(byte), typeof(char),
    ];

    public static bool IsIntegerType(Type t) => _intTypes.Contains(t);

    public static bool IsRealType(Type t) => _floatTypes.Contains(t);

    /// <summary>A value type that is neither primitive nor an enumeration.</summary>
    public static bool isStruct(Type t) => t.IsValueType && !t.IsPrimitive && !t.IsEnum;

    public static Type? GetType(object? v) => v?.GetType();

    /// <summary>
    /// Keeps positions: a null value leaves a null type at its index.
    /// </summary>
    public static Type?[] GetTypes(object?[] v)
    {
        var types = new Type?[v.Length];
        for (int i = 0; i < v.Length; i++) types[i] = v[i]?.GetType();
        return types;
    }

    /// <summary>The truth value of a script value.</summary>
    public static bool ReadTruth(object? v)
    {
        switch (v)
        {
            case null: return false;
            case bool b: return b;
            case long l: return l != 0;
            // NaN differs from 0, so it reads as true.
            case double d: return d != 0;
            case string s:
                // Only the two words are accepted, in any case and with blanks around them: " True
                // " is true, while "1" throws.
                var t = s.Trim();
                if (t.Equals("true", StringComparison.OrdinalIgnoreCase)) return true;
                if (t.Equals("false", StringComparison.OrdinalIgnoreCase)) return false;
                throw new ScriptException("Cannot read \"" + s + "\" as a truth value");
        }

        var type = v.GetType();
        // The && binds first, so this takes enums and integers other than char; a char falls
        // through to the error.
        if (type.IsEnum || IsIntegerType(type) && type != typeof(char)) return Convert.ToInt64(v, CultureInfo.InvariantCulture) != 0;
        if (IsRealType(type)) return Convert.ToDouble(v, CultureInfo.InvariantCulture) != 0;
        throw new ScriptException("Cannot read a " + type.FullName + " as a truth value");
    }

    /// <summary>
    /// Reads at 64 bits and then checks the range, so 3000000000 throws an OverflowException
    /// instead of wrapping.
    /// </summary>
    public static int ReadInt32(object? v)
    {
        long l = ReadInt64(v);
        if (l < int.MinValue || l > int.MaxValue) throw new OverflowException("Value " + l + " does not fit a 32-bit integer");
        return (int)l;
    }

    public static long ReadInt64(object? v)
    {
        switch (v)
        {
            case null: return 0;
            case long l: return l;
            case int i: return i;
            case bool b: return b ? 1 : 0;
            case char c: return c;
            // Throws above long.MaxValue, where a plain cast could give a negative number.
            case ulong ul: return checked((long)ul);
            // Rounds to the nearest integer, with halves going to the even one: 2.5 gives 2 and
            // 3.5 gives 4. NaN and values out of range throw an OverflowException.
            case double d: return Convert.ToInt64(d);
            case float f: return Convert.ToInt64(f);
            case decimal m: return Convert.ToInt64(m);
            // Blanks around the digits and a leading sign are fine; "1.5" throws a
            // FormatException.
            case string s: return long.Parse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture);
        }

        var type = v.GetType();
        // Takes the integer types without a case above, such as byte and uint, and enums by their
        // underlying value.
        if (type.IsEnum || IsIntegerType(type)) return Convert.ToInt64(v, CultureInfo.InvariantCulture);
        throw new ScriptException("Cannot read a " + type.FullName + " as an integer");
    }
}
