using System.Globalization;
using System.Reflection;
using Tamber.Tamber;

namespace Tamber.AST;

public static partial class TypeConversions
{
    /// <summary>Applies a binary operator. Integers stay 64-bit and nothing traps.</summary>
    public static object? Operation(object? a, object? b, string operatorStr) =>
        Operation(a, b, OperatorCode(operatorStr), operatorStr);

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
        if (a is long la && b is long lb) return IntegerOperation(la, lb, code, operatorStr, a, b);
        if (a is double da && b is double db) return RealOperation(da, db, code, operatorStr, a, b);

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

        if (a is string || b is string) return StringOperation(a, b, operatorStr);

        var ta = a.GetType();
        if (ta.IsPrimitive || ta.IsEnum) return NumericOperation(a, b, code, operatorStr);
        return UserDefinedOperation(a, b, operatorStr);
    }

    // A loop that appends to a string copies it whole at every step: the step is charged by size.
    private static string Concatenate(string a, string b)
    {
        ScriptLimits.Build(2L * ((long)a.Length + b.Length));
        return string.Concat(a, b);
    }

    private static object StringOperation(object a, object b, string op) => op switch
    {
        "+" => Concatenate(a.ToString() ?? "", b.ToString() ?? ""),
        "==" => string.Equals(a.ToString(), b.ToString(), StringComparison.Ordinal),
        "!=" => !string.Equals(a.ToString(), b.ToString(), StringComparison.Ordinal),
        _ => throw new ScriptException("Unhandled string operator"),
    };

    private static object NumericOperation(object a, object b, BinaryOperator code, string op)
    {
        var ta = a.GetType();
        var tb = b.GetType();
        if (IsRealType(ta) || IsRealType(tb))
        {
            return RealOperation(ReadReal(a, b, op), ReadReal(b, a, op), code, op, a, b);
        }

        if ((IsIntegerType(ta) && IsIntegerType(tb)) || (ta.IsEnum && ta == tb))
        {
            return IntegerOperation(ReadInteger(a), ReadInteger(b), code, op, a, b);
        }

        return code switch
        {
            BinaryOperator.Equal => ta == tb && a.Equals(b),
            BinaryOperator.NotEqual => !(ta == tb && a.Equals(b)),
            _ => throw InvalidNumeric(op, a, b),
        };
    }

    private static object IntegerOperation(long a, long b, BinaryOperator code, string op, object oa, object ob)
    {
        switch (code)
        {
            case BinaryOperator.Add: return unchecked(a + b);
            case BinaryOperator.Subtract: return unchecked(a - b);
            case BinaryOperator.Multiply: return unchecked(a * b);
            case BinaryOperator.Divide: return b == 0 ? 0L : (b == -1 ? unchecked(-a) : a / b);
            case BinaryOperator.Remainder: return b == 0 ? a : (b == -1 ? 0L : a % b);
            case BinaryOperator.And: return a & b;
            case BinaryOperator.Or: return a | b;
            case BinaryOperator.Xor: return a ^ b;
            case BinaryOperator.ShiftLeft: return a << (int)(b & 63);
            case BinaryOperator.ShiftRight: return a >> (int)(b & 63);
            case BinaryOperator.Less: return a < b;
            case BinaryOperator.Greater: return a > b;
            case BinaryOperator.LessOrEqual: return a <= b;
            case BinaryOperator.GreaterOrEqual: return a >= b;
            case BinaryOperator.Equal: return a == b;
            case BinaryOperator.NotEqual: return a != b;
            default: throw InvalidNumeric(op, oa, ob);
        }
    }

    private static object RealOperation(double a, double b, BinaryOperator code, string op, object oa, object ob)
    {
        switch (code)
        {
            case BinaryOperator.Add: return a + b;
            case BinaryOperator.Subtract: return a - b;
            case BinaryOperator.Multiply: return a * b;
            case BinaryOperator.Divide: return a / b;
            case BinaryOperator.Remainder: return a % b;
            case BinaryOperator.Less: return a < b;
            case BinaryOperator.Greater: return a > b;
            case BinaryOperator.LessOrEqual: return a <= b;
            case BinaryOperator.GreaterOrEqual: return a >= b;
            case BinaryOperator.Equal: return a == b;
            case BinaryOperator.NotEqual: return a != b;
            default: throw InvalidNumeric(op, oa, ob);
        }
    }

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
            return method.Invoke(null, BindingFlags.DoNotWrapExceptions, null, [ConvertType(a, ps[0].ParameterType), ConvertType(b, ps[1].ParameterType)], null);
        }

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

    public static bool InstancesAreEqual(object? a, object? b)
    {
        var ta = a?.GetType();
        if (ta != b?.GetType()) return false;
        if (ta == null) return true;
        if (!isStruct(ta)) return ReferenceEquals(a, b);
        foreach (var field in InstanceFields(ta))
        {
            if (!ReadTruth(Operation(field.GetValue(a), field.GetValue(b), "=="))) return false;
        }

        return true;
    }
}
