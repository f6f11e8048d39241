/*
 * Computes the operators of the language on boxed values and on ScriptValue numbers. Both routes
 * end in TryIntegerOperation or TryRealOperation, which hold the arithmetic and return false for
 * an operator they don't know; the boxed route turns that into a ScriptException naming the
 * operand types. The boxed Operation tries its cases in a fixed order: plain numbers, null,
 * strings, other primitives and enums, then operator methods found on the left operand's type.
 * Equality of structs calls back into Operation for their fields, so it follows the same rules at
 * each depth.
 */
using System.Globalization;
using System.Reflection;
using Tamber.Tamber;

namespace Tamber.AST;

public static partial class TypeConversions
{
    /// <summary>Applies a binary operator. Integers stay 64-bit and nothing traps.</summary>
    public static object? Operation(object? a, object? b, string operatorStr) =>
        Operation(a, b, OperatorCode(operatorStr), operatorStr);

    /// <summary>
    /// Unrecognised text doesn't fail here: it becomes Unknown, and the numeric rules refuse it
    /// later. The null, string and user-defined rules look at the text instead, so the code and the
    /// text passed to Operation must name the same operator.
    /// </summary>
    public static BinaryOperator OperatorCode(string operatorStr) => operatorStr switch
    {
        "+" => BinaryOperator.Add,
        "-" => BinaryOperator.Subtract,
        "*" => BinaryOperator.Multiply,
        "/" => BinaryOperator.Divide,
        "%" => BinaryOperator.Remainder,
        "&" => BinaryOperator.And,
        "|" => BinaryOperator.Or,
        "^" => BinaryOperator.Xor,
        "<<" => BinaryOperator.ShiftLeft,
        ">>" => BinaryOperator.ShiftRight,
        "<" => BinaryOperator.Less,
        ">" => BinaryOperator.Greater,
        "<=" => BinaryOperator.LessOrEqual,
        ">=" => BinaryOperator.GreaterOrEqual,
        "==" => BinaryOperator.Equal,
        "!=" => BinaryOperator.NotEqual,
        _ => BinaryOperator.Unknown,
    };

    /// <summary>The same with the operator already decoded (<paramref name="operatorStr"/> names it in errors).</summary>
    public static object? Operation(object? a, object? b, BinaryOperator code, string operatorStr)
    {
        // The two exact pairs come first only for speed; the readings below would give the same
        // results.
        if (a is long la && b is long lb) return IntegerOperation(la, lb, code, operatorStr, a, b);
        if (a is double da && b is double db) return RealOperation(da, db, code, operatorStr, a, b);

        // the commonest mixed pairs (an int variable, the 32-bit 1 of ++), read as the numeric rules read them
        if (ReadsAsInteger(a, out long ia) && ReadsAsInteger(b, out long ib)) return IntegerOperation(ia, ib, code, operatorStr, a, b);
        // Pairs of int and long have already returned, so at least one operand is a double here: 3
        // / 2.0 gives 1.5. An integer beyond 2^53 may be rounded on the way.
        if (ReadsAsNumber(a, out double ra) && ReadsAsNumber(b, out double rb)) return RealOperation(ra, rb, code, operatorStr, a, b);

        // Null must be settled before the string and type tests, which call methods on both
        // operands. Only equality is defined for it; null + "x" throws.
        if (a == null)
        {
            return operatorStr switch
            {
                "==" => b == null,
                "!=" => b != null,
                _ => throw new ScriptException("Unhandled null operation"),
            };
        }

        if (b == null)
        {
            return operatorStr switch
            {
                "==" => false,
                "!=" => true,
                _ => throw new ScriptException("Unhandled null operation"),
            };
        }

        // One string is enough to make it a text operation, so "n" + 5 gives "n5".
        if (a is string || b is string) return StringOperation(a, b, operatorStr);

        // Only the left operand chooses the route. A decimal isn't a primitive in .NET, so on the
        // left it goes to UserDefinedOperation, while 1 + 2.5m is computed as a double.
        var ta = a.GetType();
        if (ta.IsPrimitive || ta.IsEnum) return NumericOperation(a, b, code, operatorStr);
        return UserDefinedOperation(a, b, operatorStr);
    }

    // A loop that appends to a string copies it whole at every step: the step is charged by size.
    private static string Concatenate(string a, string b)
    {
        // Two bytes for each UTF-16 character of the result: "ab" + "cde" is charged 10. The
        // charge comes before the copy, so a refusal would leave nothing allocated.
        ScriptLimits.Build(2L * ((long)a.Length + b.Length));
        return string.Concat(a, b);
    }

    /// <summary>
    /// Both sides are compared as text, exactly and by case, so "1" == 1 is true and "A" == "a" is
    /// false.
    /// </summary>
    private static object StringOperation(object a, object b, string op) => op switch
    {
        "+" => Concatenate(a.ToString() ?? "", b.ToString() ?? ""),
        "==" => string.Equals(a.ToString(), b.ToString(), StringComparison.Ordinal),
        "!=" => !string.Equals(a.ToString(), b.ToString(), StringComparison.Ordinal),
        _ => throw new ScriptException("Unhandled string operator"),
    };

    /// <summary>
    /// Serves the left operands that the quick readings pass over, such as float, byte, char, bool
    /// and enums. The right one may be of any type but string.
    /// </summary>
    private static object NumericOperation(object a, object b, BinaryOperator code, string op)
    {
        var ta = a.GetType();
        var tb = b.GetType();
        if (IsRealType(ta) || IsRealType(tb))
        {
            // One real operand turns both into doubles, decimals included. ReadReal takes the
            // opposite operand only to name it in an error.
            return RealOperation(ReadReal(a, b, op), ReadReal(b, a, op), code, op, a, b);
        }

        // Enums join in only when both are of the same type, and the result is a plain integer:
        // enum values 1 | 2 give the long 3. A char counts by its code, so 'a' + 1 gives 98.
        if ((IsIntegerType(ta) && IsIntegerType(tb)) || (ta.IsEnum && ta == tb))
        {
            return IntegerOperation(ReadInteger(a), ReadInteger(b), code, op, a, b);
        }

        // What is left, such as two bools or an enum beside an integer, has only equality, and
        // differing types are unequal: true == 1 is false.
        return code switch
        {
            BinaryOperator.Equal => ta == tb && a.Equals(b),
            BinaryOperator.NotEqual => !(ta == tb && a.Equals(b)),
            _ => throw InvalidNumeric(op, a, b),
        };
    }

    /// <summary>
    /// The unboxed numbers do the work; oa and ob are the operands as given, kept so the error
    /// names their real types.
    /// </summary>
    private static object IntegerOperation(long a, long b, BinaryOperator code, string op, object oa, object ob) =>
        TryIntegerOperation(a, b, code, out var result) ? result.ToObject()! : throw InvalidNumeric(op, oa, ob);

    private static object RealOperation(double a, double b, BinaryOperator code, string op, object oa, object ob) =>
        TryRealOperation(a, b, code, out var result) ? result.ToObject()! : throw InvalidNumeric(op, oa, ob);

    /// <summary>The operator on two numbers as <see cref="Operation(ScriptValue, ScriptValue, BinaryOperator, string)"/> computes it, when it needs no object.</summary>
    internal static bool TryNumberOperation(ScriptValue a, ScriptValue b, BinaryOperator code, out ScriptValue result) =>
        a.IsInteger && b.IsInteger ? TryIntegerOperation(a.Integer, b.Integer, code, out result) : TryRealOperation(a.Real, b.Real, code, out result);

    /// <summary>
    /// The same rules on values that may be unboxed numbers: two integers or an integer and a real
    /// compute without boxing; everything else, errors included, goes through the boxed rules.
    /// </summary>
    internal static ScriptValue Operation(ScriptValue a, ScriptValue b, BinaryOperator code, string operatorStr)
    {
        if (a.IsInteger && b.IsInteger)
        {
            if (TryIntegerOperation(a.Integer, b.Integer, code, out var integer)) return integer;
        }
        else if (a.IsNumber && b.IsNumber && TryRealOperation(a.Real, b.Real, code, out var real))
        {
            return real;
        }

        // A number pair gets here when its operator was refused above, for instance 1.5 & 2.0; the
        // boxed rules then raise the error.
        return ScriptValue.Of(Operation(a.ToObject(), b.ToObject(), code, operatorStr));
    }

    /// <summary>
    /// Sums, differences and products wrap at 64 bits: long.MaxValue + 1 gives long.MinValue.
    /// </summary>
    private static bool TryIntegerOperation(long a, long b, BinaryOperator code, out ScriptValue result)
    {
        switch (code)
        {
            case BinaryOperator.Add: result = ScriptValue.FromInteger(unchecked(a + b)); return true;
            case BinaryOperator.Subtract: result = ScriptValue.FromInteger(unchecked(a - b)); return true;
            case BinaryOperator.Multiply: result = ScriptValue.FromInteger(unchecked(a * b)); return true;
            // Division by zero gives 0. The -1 case is apart because long.MinValue / -1 throws in
            // .NET even when unchecked; negating wraps back to long.MinValue instead.
            case BinaryOperator.Divide: result = ScriptValue.FromInteger(b == 0 ? 0L : (b == -1 ? unchecked(-a) : a / b)); return true;
            // A zero divisor returns the dividend, so 7 % 0 is 7. The -1 case avoids the same
            // exception as in division, and its remainder is 0 anyway.
            case BinaryOperator.Remainder: result = ScriptValue.FromInteger(b == 0 ? a : (b == -1 ? 0L : a % b)); return true;
            case BinaryOperator.And: result = ScriptValue.FromInteger(a & b); return true;
            case BinaryOperator.Or: result = ScriptValue.FromInteger(a | b); return true;
            case BinaryOperator.Xor: result = ScriptValue.FromInteger(a ^ b); return true;
            // Only the low six bits of the count are used: 1 << 64 is 1, and a count of -1 shifts
            // by 63.
            case BinaryOperator.ShiftLeft: result = ScriptValue.FromInteger(a << (int)(b & 63)); return true;
            // The sign is kept: -8 >> 1 gives -4.
            case BinaryOperator.ShiftRight: result = ScriptValue.FromInteger(a >> (int)(b & 63)); return true;
            case BinaryOperator.Less: result = ScriptValue.FromBoolean(a < b); return true;
            case BinaryOperator.Greater: result = ScriptValue.FromBoolean(a > b); return true;
            case BinaryOperator.LessOrEqual: result = ScriptValue.FromBoolean(a <= b); return true;
            case BinaryOperator.GreaterOrEqual: result = ScriptValue.FromBoolean(a >= b); return true;
            case BinaryOperator.Equal: result = ScriptValue.FromBoolean(a == b); return true;
            case BinaryOperator.NotEqual: result = ScriptValue.FromBoolean(a != b); return true;
            default: result = default; return false;
        }
    }

    /// <summary>
    /// Follows floating-point rules, so dividing by zero gives an infinity or NaN, and NaN is
    /// unequal to itself. Bitwise and shift operators have no case here and return false.
    /// </summary>
    private static bool TryRealOperation(double a, double b, BinaryOperator code, out ScriptValue result)
    {
        switch (code)
        {
            case BinaryOperator.Add: result = ScriptValue.FromReal(a + b); return true;
            case BinaryOperator.Subtract: result = ScriptValue.FromReal(a - b); return true;
            case BinaryOperator.Multiply: result = ScriptValue.FromReal(a * b); return true;
            case BinaryOperator.Divide: result = ScriptValue.FromReal(a / b); return true;
            case BinaryOperator.Remainder: result = ScriptValue.FromReal(a % b); return true;
            case BinaryOperator.Less: result = ScriptValue.FromBoolean(a < b); return true;
            case BinaryOperator.Greater: result = ScriptValue.FromBoolean(a > b); return true;
            case BinaryOperator.LessOrEqual: result = ScriptValue.FromBoolean(a <= b); return true;
            case BinaryOperator.GreaterOrEqual: result = ScriptValue.FromBoolean(a >= b); return true;
            case BinaryOperator.Equal: result = ScriptValue.FromBoolean(a == b); return true;
            case BinaryOperator.NotEqual: result = ScriptValue.FromBoolean(a != b); return true;
            default: result = default; return false;
        }
    }

    /// <summary>
    /// Accepts just long and int; other integer types return false and are read later by
    /// ReadInteger. A true result also tells the compiler that the value isn't null.
    /// </summary>
    private static bool ReadsAsInteger([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] object? v, out long value)
    {
        switch (v)
        {
            case long l: value = l; return true;
            case int i: value = i; return true;
            default: value = 0; return false;
        }
    }

    private static bool ReadsAsNumber([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] object? v, out double value)
    {
        switch (v)
        {
            case double d: value = d; return true;
            case long l: value = l; return true;
            case int i: value = i; return true;
            default: value = 0; return false;
        }
    }

    /// <summary>
    /// A bool reads as 1 or 0, but a char is refused although IsIntegerType accepts it, so its case
    /// must stand before that test.
    /// </summary>
    private static double ReadReal(object v, object other, string op)
    {
        switch (v)
        {
            case double d: return d;
            case bool b: return b ? 1 : 0;
            case char: throw InvalidNumeric(op, v, other);
        }

        var t = v.GetType();
        if (t.IsEnum || IsIntegerType(t) || IsRealType(t)) return Convert.ToDouble(v, CultureInfo.InvariantCulture);
        throw InvalidNumeric(op, v, other);
    }

    /// <summary>
    /// A ulong above long.MaxValue throws rather than turning negative. Enums are read by their
    /// underlying value; ToEnum relies on this too.
    /// </summary>
    private static long ReadInteger(object v) => v switch
    {
        long l => l,
        char c => c,
        ulong ul => ul > long.MaxValue ? throw new OverflowException("Value " + ul + " does not fit a 64-bit signed integer") : (long)ul,
        _ => Convert.ToInt64(v, CultureInfo.InvariantCulture),
    };

    private static ScriptException InvalidNumeric(string op, object a, object b) =>
        new("Invalid " + op + " operation between " + a.GetType().FullName + " and " + b.GetType().FullName);

    private static object? UserDefinedOperation(object a, object b, string op)
    {
        var group = ResolveOperator(op, ScriptHostTypes.BindingType(a.GetType()));
        var method = group?.resolveMethod([a.GetType(), b.GetType()], null, null);
        if (method != null)
        {
            var ps = method.GetParameters();
            // The chosen method may declare other types than the operands have, so each is
            // converted first. DoNotWrapExceptions lets an exception from the operator reach the
            // caller as it was thrown.
            return method.Invoke(null, BindingFlags.DoNotWrapExceptions, null, [ConvertType(a, ps[0].ParameterType), ConvertType(b, ps[1].ParameterType)], null);
        }

        // Without an operator method, equality still works through InstancesAreEqual; other
        // operators are errors.
        return op switch
        {
            "==" => InstancesAreEqual(a, b),
            "!=" => !InstancesAreEqual(a, b),
            _ => throw new ScriptException("Invalid operator " + op + " between " + a.GetType().FullName + " and " + b.GetType().FullName),
        };
    }

    /// <summary>The group of user-defined operator methods for the operator on the type.</summary>
    public static MethodDesc? ResolveOperator(string operatorStr, Type type) =>
        _operatorNames.TryGetValue(operatorStr, out var name) ? ResolveMethod(type, name) : null;

    /// <summary>
    /// The exact runtime types must match before anything is compared, and two nulls are equal.
    /// </summary>
    public static bool InstancesAreEqual(object? a, object? b)
    {
        var ta = a?.GetType();
        if (ta != b?.GetType()) return false;
        if (ta == null) return true;
        if (!isStruct(ta)) return ReferenceEquals(a, b);
        foreach (var field in InstanceFields(ta))
        {
            // Going through Operation makes nested structs recurse and lets a field's own equality
            // operator decide. A NaN field makes a struct unequal even to its copy.
            if (!ReadTruth(Operation(field.GetValue(a), field.GetValue(b), "=="))) return false;
        }

        return true;
    }
}
