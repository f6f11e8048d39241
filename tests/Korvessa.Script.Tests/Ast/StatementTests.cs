/*
 * Checks the script language from the outside: a text is run, and the test reads back a variable
 * from the context it ran in or the error it raised. Rows of the two tables hold a label, a script
 * and the value expected in $r, and each table feeds the theory below it. Rows of Scripts run once
 * in a new context. Rows of Branches run three times from one Script object, so anything that
 * object kept from an earlier run would show. The remaining tests cover what a context keeps
 * between runs and how failing calls report.
 */
namespace Korvessa.Script.Tests;

/// <summary>Whole scripts: declarations, functions, scopes and flow control.</summary>
public class StatementTests
{
    /// <summary>
    /// Several rows fix results that differ from C#. In the row with default first, the value 1 has
    /// its own case, yet default is entered and falls through, giving "ab" where C# matching would
    /// pick case 1. A continue inside a switch leaves just the switch, so s += i still runs for 0
    /// and the result is "01". a[i++] += 1 evaluates i++ for the read and again for the write, so i
    /// ends at 2. In the two-iterator loop i and j meet after five passes, at i = 5 and j = 4,
    /// hence 5 * 100 + 5 = 505.
    /// </summary>
    public static TheoryData<string, string, object?> Scripts => new()
    {
        {
            "function with a default argument",
            "int f(int a, int b = 2) { return a + b; } $r = f(1);",
            3
        },
        {
            "a default may use the parameters before it",
            "long f(long a, long b = a * 10) { return a + b; } $r = f(4);",
            44L
        },
        {
            "recursion",
            "long fib(long n) { if (n < 2) return n; return fib(n - 1) + fib(n - 2); } $r = fib(15);",
            610L
        },
        {
            "an expression-bodied function yields its expression",
            "long g(long x) => x * 2; $r = g(21);",
            42L
        },
        {
            "a lambda stored in a function variable",
            "function twice = (long v) => v * 2; $r = twice(4);",
            8L
        },
        {
            "a bare-identifier lambda binds its parameter",
            "function inc = x => x + 1; $r = inc(41);",
            42L
        },
        {
            "a block lambda returns through return",
            "function pick = (long v) => { if (v > 0) { return \"pos\"; } return \"neg\"; }; $r = pick(-1);",
            "neg"
        },
        {
            "functions see the root scope, declared after them too",
            "long total = 5; long addTotal(long x) { return x + total; } total = 7; $r = addTotal(1);",
            8L
        },
        {
            "a function never sees its caller's locals",
            "long outer() { long hidden = 1; return inner(); } long inner() { return hidden; } long hidden = 99; $r = outer();",
            99L
        },
        {
            "a declared result type converts the result",
            "int half(double x) { return x / 2; } $r = half(5.0);",
            2
        },
        {
            "a function without a body yields null",
            "void h() {} $r = h();",
            null
        },
        {
            "multiple declarators",
            "int a = 1, b; $r = a + b;",
            1L
        },
        {
            "while with break and continue",
            "long s = 0; long i = 0; while (true) { i++; if (i > 10) break; if (i % 2 == 0) continue; s += i; } $r = s;",
            25L
        },
        {
            "for with several initializers and iterators",
            "long n = 0; long i; long j; for (i = 0, j = 9; i < j; i++, j--) { n++; } $r = n * 100 + i;",
            505L
        },
        {
            "for without parts runs until break",
            "long n = 0; for (;;) { n++; if (n == 3) { break; } } $r = n;",
            3L
        },
        {
            "do runs at least once",
            "long n = 10; do { n++; } while (n < 5); $r = n;",
            11L
        },
        {
            "return in a loop ends the function",
            "long firstOver(long limit) { for (long i = 0; ; i++) { if (i * i > limit) return i; } } $r = firstOver(50);",
            8L
        },
        {
            "loop variables keep their values between iterations",
            "string s = \"\"; for (int i = 0; i < 3; i++) { s = s + i; } $r = s;",
            "012"
        },
        {
            "switch falls through to the next section until break",
            "string s = \"\"; switch (1) { case 1: s += \"a\"; case 2: s += \"b\"; break; case 3: s += \"c\"; } $r = s;",
            "ab"
        },
        {
            "shared labels",
            "string f(long x) { string y = \"none\"; switch (x) { case 1: case 2: y = \"low\"; break; default: y = \"other\"; break; } return y; } $r = f(1) + f(2) + f(3);",
            "lowlowother"
        },
        {
            "a default standing first is entered and falls through",
            "string s = \"\"; switch (1) { default: s += \"a\"; case 1: s += \"b\"; break; } $r = s;",
            "ab"
        },
        {
            "continue inside a switch inside a loop ends only the switch",
            "string s = \"\"; for (long i = 0; i < 2; i++) { switch (i) { case 0: continue; } s += i; } $r = s;",
            "01"
        },
        {
            "foreach over a list",
            "List<int> l = new List<int>() { 1, 2, 3 }; long s = 0; foreach (int v in l) { s += v; } $r = s;",
            6L
        },
        {
            "foreach over a dictionary",
            "using System.Collections.Generic.KeyValuePair; Dictionary<string, int> d = new Dictionary<string, int>(); d[\"a\"] = 1; d[\"b\"] = 2; string s = \"\"; foreach (KeyValuePair<string, int> kv in d) { s += kv.Key + kv.Value; } $r = s;",
            "a1b2"
        },
        {
            "foreach with break",
            "long s = 0; foreach (long v in new long[] { 1, 2, 3, 4 }) { if (v == 3) break; s += v; } $r = s;",
            3L
        },
        {
            "an inner declaration hides the outer one until its scope ends",
            "long x = 1; if (true) { long x = 2; $inner = x; } $r = $inner * 10 + x;",
            21L
        },
        {
            "struct variables hold copies",
            "using Test.TestEnum; Test.TestStruct a = new Test.TestStruct(1, 2, TestEnum.A); Test.TestStruct b = a; b.a = 5; $r = a.a * 10 + b.a;",
            15L
        },
        {
            "struct elements of a list are written back",
            "using Test.TestEnum; List<Test.TestStruct> l = new List<Test.TestStruct>(); l.Add(new Test.TestStruct(1, 2, TestEnum.A)); l[0].a = 7; $r = l[0].a;",
            7
        },
        {
            "struct elements of an array are written back",
            "Test.TestStruct[] arr = new Test.TestStruct[2]; arr[1].b = 9; $r = arr[1].b;",
            9
        },
        {
            "prefix yields the new value and postfix the old one",
            "long i = 5; long a = i++; long b = ++i; $r = a * 100 + b * 10 + i;",
            577L
        },
        {
            "compound assignment evaluates an indexer's index twice",
            "long[] a = new long[4]; long i = 0; a[i++] += 1; $r = i;",
            2L
        },
        {
            "two-dimensional arrays",
            "int[,] m = new int[2, 3]; m[1, 2] = 5; int[,] n = new int[,] { { 1, 2 }, { 3, 4 } }; $r = m[1, 2] + n[1, 0];",
            8L
        },
        {
            "declaring twice in one scope replaces the first",
            "long x = 1; long x = 2; $r = x;",
            2L
        },
        {
            "a top-level break ends the run",
            "$r = 1; break; $r = 2;",
            1L
        },
        {
            "using makes a short name for later types",
            "using System.Text.StringBuilder; StringBuilder sb = new StringBuilder(); sb.Append(\"x\"); sb.Append(2); $r = sb.ToString();",
            "x2"
        },
    };

    /// <summary>
    /// The script gets a new context from ScriptKit.Run, so rows can't see one another's variables
    /// and may stand in any order.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scripts))]
    public void Script_leaves_the_expected_result(string what, string text, object? expected)
    {
        // The label tells rows apart in the test output; it has to be non-empty but plays no part
        // in the comparison.
        Assert.False(string.IsNullOrEmpty(what));
        // Both sides are boxed objects, so the number's type counts as well as its value: 3 and 3L
        // are different results. The sum of two int variables is expected as 1L in the row with
        // multiple declarators, while the function declared int gives 3, because its result type
        // converts the sum back.
        Assert.Equal(expected, ScriptKit.Run(text).GetVariable("$r"));
    }

    /// <summary>
    /// The first row shows why writes in a branch must reach the enclosing x. From 1, pass 0 adds 0
    /// and multiplies to 10, pass 1 goes to 11 and then 110, and pass 2 reaches 112, which is above
    /// 50 and stays. In the function row the inner f gives 2 inside the branch and the outer one
    /// gives 1 again after it, so 1 * 10 + 2 = 12. In the receiver row, up stays bound to "a"
    /// although the branch calls the same method on "bb".
    /// </summary>
    public static TheoryData<string, string, object?> Branches => new()
    {
        {
            "a branch that declares nothing changes the enclosing variables",
            "long x = 1; for (long i = 0; i < 3; i++) { if (x > 0) x = x + i; if (x > 50) { } else { x = x * 10; } } $r = x;",
            112L
        },
        {
            "a declaration deep inside a branch stays inside it",
            "long d = 1; if (true) { for (long i = 0; i < 2; i++) { if (i == 1) { long d = 7; $seen = d; } } } $r = d * 10 + $seen;",
            17L
        },
        {
            "a function declared in a branch is gone after it",
            "long f() { return 1; } if (true) { long f() { return 2; } $inner = f(); } $r = f() * 10 + $inner;",
            12L
        },
        {
            "a method reached in a branch leaves the receiver waiting outside it alone",
            "string a = \"a\"; string b = \"bb\"; object up = a.ToUpper; if (true) { b.ToUpper(); } $r = up();",
            "A"
        },
        {
            "break and continue in branches inside a loop",
            "long s = 0; for (long i = 0; i < 10; i++) { if (i == 7) break; if (i % 2 == 0) { continue; } s = s + i; } $r = s;",
            9L
        },
    };

    /// <summary>
    /// One pass wouldn't be enough here: a branch could give the right value at first and a
    /// different one when the same script object runs again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Branches))]
    public void A_branch_runs_as_in_a_scope_of_its_own_at_every_run(string what, string text, object? expected)
    {
        Assert.False(string.IsNullOrEmpty(what));
        // Built once, outside the loop, so the three passes share it. Building it inside the loop
        // would lose the point of repeating.
        var script = new Tamber.Script(text);
        for (int run = 0; run < 3; run++)
        {
            // With a new context, $inner, $seen and $r start unset in each pass, so a right answer
            // can't be left over from the pass before.
            var context = new Tamber.ScriptContext();
            script.Run(context);
            Assert.Equal(expected, context.GetVariable("$r"));
        }
    }

    [Fact]
    public void Globals_live_in_the_top_scope_and_survive_runs()
    {
        // The first run declares everything at the top level and calls bump once, so both counters
        // stand at 1 when it ends.
        var context = ScriptKit.Run("$calls = 0; long counter = 0; void bump() { $calls = $calls + 1; counter++; } bump();");
        // A $ name belongs to its context: a context created afterwards doesn't see the value this
        // one holds.
        Assert.Null(new Tamber.ScriptContext().GetVariable("$calls"));
        // Passing the same context keeps bump callable from a second script text. Its two calls
        // take both counters from 1 to 3.
        ScriptKit.Run("bump(); bump();", context);
        Assert.Equal(3L, context.GetVariable("$calls"));
        // A plain top-level variable can be read from the host by its bare name, just as a $ name
        // can.
        Assert.Equal(3L, context.GetVariable("counter"));
        // A name that was never set reads as null, both through GetVariable here and inside a
        // script in the next check, where it raises no error.
        Assert.Null(context.GetVariable("$never"));
        Assert.Null(ScriptKit.Run("$x = $never;").GetVariable("$x"));
    }

    [Fact]
    public void A_missing_argument_without_default_fails_and_extra_values_are_ignored()
    {
        // The values 2 and 3 have no parameter to go to and are dropped, so the call returns its
        // first argument.
        Assert.Equal(1L, ScriptKit.Run("long one(long a) { return a; } $r = one(1, 2, 3);").GetVariable("$r"));
        var (error, _) = ScriptKit.Fail("long two(long a, long b) { return a + b; } $r = two(1);");
        // This is the outermost error. It describes the function by its signature, with full .NET
        // type names and the word function in place of the script's name two. Checking the start
        // leaves the rest of the message open.
        Assert.StartsWith("Script function call failed System.Int64 function(System.Int64 a, System.Int64 b)", error.Message);
    }

    [Fact]
    public void A_function_declared_inside_a_function_is_not_visible_to_later_calls()
    {
        // The call to outer has to come first: it runs the inner declaration, so the failure shows
        // that the declaration ended with that call and not that it never ran.
        var (error, _) = ScriptKit.Fail("void outer() { void inner() {} } outer(); inner();");
        // The cause sits at the end of the InnerException chain, so the wrappers are unwound
        // before the exact message is compared.
        Assert.Equal("Invalid identifier inner", ScriptKit.Innermost(error).Message);
    }
}
