using System.Globalization;
using System.Reflection;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Korvessa.Script.Tests;

/// <summary>
/// A few hundred generated expressions over integers, reals and booleans (arithmetic,
/// comparisons, logic, conditionals, parentheses), computed by the script and by the C# compiler
/// from the same tree, compared value for value and type for type. The script text carries only
/// the parentheses its precedence needs (and some it does not); the C# text is fully bracketed, so
/// a precedence fault in the script shows. The C# side spells out the language's own rules where
/// it differs from C#, and only there: an integer division or remainder by zero (or by -1), and a
/// unary minus that subtracts from 0.
/// </summary>
public class GeneratedExpressionsAgainstCSharpTests
{
    private const int Count = 400;

    private const string LanguageRules = """
        // the language's own rules, where C# would throw or give -0.0
        static long Div(long a, long b) => b == 0 ? 0 : b == -1 ? unchecked(-a) : a / b;
        static long Rem(long a, long b) => b == 0 ? a : b == -1 ? 0 : a % b;
        static long Neg(long a) => unchecked(0 - a);
        static double Neg(double a) => 0 - a;
        """;

    [Fact]
    public void Generated_expressions_compute_what_csharp_computes()
    {
        var generator = new ExpressionGenerator(new Random(2512));
        var expressions = Enumerable.Range(0, Count).Select(i => generator.Next((Kind)(i % 3))).ToList();
        var csharp = CompileAndRun(expressions.Select(e => e.CSharp).ToList());

        var mismatches = new List<string>();
        for (int i = 0; i < expressions.Count; i++)
        {
            var script = ScriptKit.Eval(expressions[i].Script);
            if (!Equals(csharp[i], script)) mismatches.Add($"{expressions[i].Script}: C# {Show(csharp[i])}, script {Show(script)}");
        }

        Assert.True(mismatches.Count == 0, string.Join("\n", mismatches));
    }

    [Fact]
    public void The_generator_reaches_every_operator_and_the_language_rules()
    {
        var generator = new ExpressionGenerator(new Random(2512));
        var all = string.Join(" ", Enumerable.Range(0, Count).Select(i => generator.Next((Kind)(i % 3)).CSharp));

        foreach (var piece in new[] { "Div(", "Rem(", "Neg(", " + ", " - ", " * ", " / ", " % ", " < ", " > ", " <= ", " >= ", " == ", " != ", " && ", " || ", "!(", " ? " })
        {
            Assert.Contains(piece, all);
        }

        Assert.Matches(@"Div\([^()]*, 0L\)", all);
    }

    /// <summary>Every C# expression compiled in one compilation and run once.</summary>
    private static object?[] CompileAndRun(IReadOnlyList<string> expressions)
    {
        var source = new StringBuilder("public static class Generated\n{\n").Append(LanguageRules).Append('\n');
        source.Append("    public static object[] All() => new object[]\n    {\n");
        foreach (var e in expressions) source.Append("        unchecked(").Append(e).Append("),\n");
        source.Append("    };\n}\n");

        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Where(p => Path.GetFileName(p) is "System.Runtime.dll" or "System.Private.CoreLib.dll")
            .Select(p => MetadataReference.CreateFromFile(p));
        var compilation = CSharpCompilation.Create(
            "GeneratedExpressions",
            [CSharpSyntaxTree.ParseText(source.ToString())],
            references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary));
        using var image = new MemoryStream();
        var emitted = compilation.Emit(image);
        Assert.True(emitted.Success, string.Join("\n", emitted.Diagnostics.Where(d => d.Severity == DiagnosticSeverity.Error)));

        var assembly = Assembly.Load(image.ToArray());
        return (object?[])assembly.GetType("Generated")!.GetMethod("All")!.Invoke(null, null)!;
    }

    private static string Show(object? value) =>
        value is null ? "null" : string.Create(CultureInfo.InvariantCulture, $"{value} ({value.GetType().Name})");

    private enum Kind { Integer, Real, Boolean }

    /// <summary>An expression in both spellings, with the precedence of its outermost operator in the script's.</summary>
    private readonly record struct Expression(string Script, string CSharp, int Precedence, Kind Kind);

    /// <summary>Builds random typed expression trees and prints each as script and as C#.</summary>
    private sealed class ExpressionGenerator(Random random)
    {
        private const int Atom = 100;
        private const int Unary = 14;

        private static readonly string[] _reals = ["0.0", "0.5", "1.5", "2.25", "3.0", "0.1", "10.0", "7.75"];

        private static readonly (string Op, int Precedence)[] _arithmetic = [("*", 13), ("/", 13), ("%", 13), ("+", 12), ("-", 12)];
        private static readonly (string Op, int Precedence)[] _comparisons = [("<", 10), (">", 10), ("<=", 10), (">=", 10), ("==", 9), ("!=", 9)];

        public Expression Next(Kind kind) => Make(kind, random.Next(2, 5));

        private Expression Make(Kind kind, int depth)
        {
            if (depth == 0 || random.Next(5) == 0) return Literal(kind);
            int choice = random.Next(10);
            if (choice == 0) return Conditional(kind, depth);
            return kind switch
            {
                Kind.Boolean => choice switch
                {
                    < 4 => Comparison(depth),
                    < 8 => Logic(depth),
                    _ => Not(depth),
                },
                _ when choice == 1 => Negate(kind, depth),
                _ => Arithmetic(kind, depth),
            };
        }

        private Expression Literal(Kind kind) => kind switch
        {
            Kind.Integer => Number(random.Next(0, 13).ToString(CultureInfo.InvariantCulture)),
            Kind.Real => Number(_reals[random.Next(_reals.Length)]),
            _ => random.Next(2) == 0 ? new("true", "true", Atom, kind) : new("false", "false", Atom, kind),
        };

        private static Expression Number(string text) =>
            text.Contains('.') ? new(text, text, Atom, Kind.Real) : new(text, text + "L", Atom, Kind.Integer);

        private Expression Arithmetic(Kind kind, int depth)
        {
            // a real result may have one integer operand, which C# widens as the script does
            int mixed = kind == Kind.Real ? random.Next(4) : 0;
            var left = Make(mixed == 1 ? Kind.Integer : kind, depth - 1);
            var right = Make(mixed == 2 ? Kind.Integer : kind, depth - 1);
            var (op, precedence) = _arithmetic[random.Next(_arithmetic.Length)];
            bool integerOnly = kind == Kind.Integer;
            string csharp = integerOnly && op == "/" ? $"Div({left.CSharp}, {right.CSharp})"
                : integerOnly && op == "%" ? $"Rem({left.CSharp}, {right.CSharp})"
                : $"({left.CSharp} {op} {right.CSharp})";
            return Binary(left, op, precedence, right, csharp, kind);
        }

        private Expression Comparison(int depth)
        {
            var operands = random.Next(3);
            var left = Make(operands == 0 ? Kind.Integer : Kind.Real, depth - 1);
            var right = Make(operands == 2 ? Kind.Integer : Kind.Real, depth - 1);
            var (op, precedence) = _comparisons[random.Next(_comparisons.Length)];
            return Binary(left, op, precedence, right, $"({left.CSharp} {op} {right.CSharp})", Kind.Boolean);
        }

        private Expression Logic(int depth)
        {
            var left = Make(Kind.Boolean, depth - 1);
            var right = Make(Kind.Boolean, depth - 1);
            var (op, precedence) = random.Next(2) == 0 ? ("&&", 5) : ("||", 4);
            return Binary(left, op, precedence, right, $"({left.CSharp} {op} {right.CSharp})", Kind.Boolean);
        }

        private Expression Not(int depth)
        {
            var operand = Make(Kind.Boolean, depth - 1);
            return new("!" + Bracket(operand, Unary + 1), $"!({operand.CSharp})", Unary, Kind.Boolean);
        }

        private Expression Negate(Kind kind, int depth)
        {
            // never "--x" or "- -x": the operand is bracketed unless it is a literal
            var operand = Make(kind, depth - 1);
            string script = operand.Precedence == Atom && char.IsDigit(operand.Script[0]) ? "-" + operand.Script : "-(" + operand.Script + ")";
            return new(script, $"Neg({operand.CSharp})", Unary, kind);
        }

        private Expression Conditional(Kind kind, int depth)
        {
            var condition = Make(Kind.Boolean, depth - 1);
            var whenTrue = Make(kind, depth - 1);
            var whenFalse = Make(kind, depth - 1);
            return new($"({condition.Script} ? {whenTrue.Script} : {whenFalse.Script})", $"({condition.CSharp} ? {whenTrue.CSharp} : {whenFalse.CSharp})", Atom, kind);
        }

        // left-associative: a right operand of the same precedence needs its brackets
        private Expression Binary(Expression left, string op, int precedence, Expression right, string csharp, Kind kind) =>
            new($"{Bracket(left, precedence)} {op} {Bracket(right, precedence + 1)}", csharp, precedence, kind);

        private string Bracket(Expression e, int needed) =>
            e.Precedence < needed || (e.Precedence != Atom && random.Next(6) == 0) ? "(" + e.Script + ")" : e.Script;
    }
}
