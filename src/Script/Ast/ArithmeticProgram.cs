namespace Tamber.AST;

/// <summary>
/// An arithmetic expression made only of number constants, variables and the integer and real
/// operators, flattened into steps over a small stack of unboxed numbers. Reading a variable and
/// these operators can neither fail nor change anything, so when a step meets what it does not
/// cover (a name that is no variable, a value that is no number, an operator the pair of numbers
/// does not take) the run gives up and the tree evaluates the expression as before, from the start:
/// the values, the errors and their messages stay the tree's own.
/// </summary>
internal sealed class ArithmeticProgram
{
    private const int MaxStack = 16;

    private enum StepKind : byte { Constant, Name, Operate }

    private readonly record struct Step(StepKind Kind, long Bits, bool IsReal, BinaryOperator Code, IdentifierNode? Name);

    private readonly Step[] _steps;

    private ArithmeticProgram(Step[] steps) => _steps = steps;

    /// <summary>The program of <paramref name="node"/>, or null when it holds anything else.</summary>
    public static ArithmeticProgram? Compile(BinaryOperatorNode node)
    {
        var steps = new List<Step>();
        int depth = 0, maxDepth = 0;
        return Add(node, steps, ref depth, ref maxDepth) && maxDepth <= MaxStack ? new ArithmeticProgram([.. steps]) : null;
    }

    private static bool Add(ASTNode? node, List<Step> steps, ref int depth, ref int maxDepth)
    {
        switch (node)
        {
            case LitteralNode { value: long or int or double } constant:
                var value = ScriptValue.Of(constant.value);
                steps.Add(new Step(StepKind.Constant, value.Bits, !value.IsInteger, BinaryOperator.Unknown, null));
                maxDepth = Math.Max(maxDepth, ++depth);
                return true;
            case IdentifierNode name when name.ReadsVariable:
                steps.Add(new Step(StepKind.Name, 0, false, BinaryOperator.Unknown, name));
                maxDepth = Math.Max(maxDepth, ++depth);
                return true;
            case BinaryOperatorNode binary:
                var links = binary.Links;
                if (!Add(links[0].expressionA, steps, ref depth, ref maxDepth)) return false;
                foreach (var link in links)
                {
                    var code = TypeConversions.OperatorCode(link.operatorStr ?? "");
                    if (!IsArithmetic(code) || !Add(link.expressionB, steps, ref depth, ref maxDepth)) return false;
                    steps.Add(new Step(StepKind.Operate, 0, false, code, null));
                    depth--;
                }

                return true;
            default:
                return false;
        }
    }

    // the operators whose result on two numbers is a number (the comparisons give booleans)
    private static bool IsArithmetic(BinaryOperator code) => code is >= BinaryOperator.Add and <= BinaryOperator.ShiftRight;

    /// <summary>The expression's value, or false when the tree must evaluate it instead.</summary>
    public bool TryRun(ExecutionContext context, out ScriptValue result)
    {
        Span<long> bits = stackalloc long[MaxStack];
        Span<bool> reals = stackalloc bool[MaxStack];
        int top = -1;
        result = default;
        foreach (ref readonly var step in _steps.AsSpan())
        {
            switch (step.Kind)
            {
                case StepKind.Constant:
                    top++;
                    bits[top] = step.Bits;
                    reals[top] = step.IsReal;
                    break;
                case StepKind.Name:
                    top++;
                    if (!step.Name!.TryReadNumber(context, out bits[top], out reals[top])) return false;
                    break;
                default:
                    top--;
                    var a = reals[top] ? ScriptValue.FromReal(BitConverter.Int64BitsToDouble(bits[top])) : ScriptValue.FromInteger(bits[top]);
                    var b = reals[top + 1] ? ScriptValue.FromReal(BitConverter.Int64BitsToDouble(bits[top + 1])) : ScriptValue.FromInteger(bits[top + 1]);
                    if (!TypeConversions.TryNumberOperation(a, b, step.Code, out var combined) || !combined.IsNumber) return false;
                    bits[top] = combined.Bits;
                    reals[top] = !combined.IsInteger;
                    break;
            }
        }

        result = reals[0] ? ScriptValue.FromReal(BitConverter.Int64BitsToDouble(bits[0])) : ScriptValue.FromInteger(bits[0]);
        return true;
    }
}
