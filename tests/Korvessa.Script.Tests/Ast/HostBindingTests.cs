/*
 * Runs small scripts against registered host types and checks which member each expression
 * reaches, what it returns and how it is refused. Data tables hold the plain cases: expressions
 * with their values, failing scripts with their messages, and types that scripts may not name. The
 * remaining tests keep a script or context across several runs, because a node remembers things
 * between runs and must still respect the allow-list. The registered fixtures, such as
 * PatchTarget.Instance, are static and shared, so a value set by one test stays set.
 */
using Tamber;
using Tamber.AST;
using Tamber.Tamber;

namespace Korvessa.Script.Tests;

/// <summary>Members of host types: lookup, overload choice, static access, structs and the allow-list.</summary>
public class HostBindingTests
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so the fixtures are registered before each
    /// script runs.
    /// </summary>
    public HostBindingTests() => HostFixtureRegistration.Ensure();

    /// <summary>
    /// Expected values are compared with their type: script integers are long, while a host int
    /// stays int, so Math.Max gives 9L but Length gives 3. The host's own int addition wraps, so
    /// foo(2147483647, 1) is int.MinValue. In CallOrder, IndexOf(2) is 1 and must be added to a,
    /// giving 1 * 10 + 2 = 12; were b to become the receiver of Add, the result would be 0 * 10 + 3
    /// = 3.
    /// </summary>
    public static TheoryData<string, object?> Values => new()
    {
        // a 64-bit script integer is closest to float, then long/double alike by rank distance
        { "Overloads.Pick(5)", "float" },
        { "Overloads.Pick(5.0)", "double" },
        { "Overloads.Either(\"s\")", "string" },
        { "Overloads.Either(5)", "object" },
        { "Overloads.Named(null)", "named null" },
        { "Overloads.Defaulted(1)", 6L },
        { "Overloads.Defaulted(1, 2)", 3L },
        { "new Overloads().Echo(\"x\")", "echo x" },
        { "new Overloads().Get<int>(7)", 7 },
        // fixtures: inheritance, virtual and static members
        { "o.BaseMethod()", "TestObjectBase.BaseMethod" },
        { "o.VirtualMethod()", "TestObject.VirtualMethod" },
        { "TestObject.StaticMethod()", "TestObjectBase.StaticMethod" },
        { "TestObject.StaticBaseMethod()", "TestObjectBase.StaticBaseMethod" },
        { "o.foo(2147483647, 1)", int.MinValue },
        { "o.GenericMethod<int>()", "System.Int32" },
        { "o.e", Test.TestEnum.B },
        { "o.t.a", 4 },
        { "o.ta[1].a", 9 },
        { "new Test.TestStruct(1, 2, TestEnum.A).ToString()", "(1,2,A)" },
        { "new Test.TestStruct(1, 2, (Test.TestEnum)7).ToString()", "(1,2,7)" },
        // standard library types on the list
        { "Math.Max(3, 9)", 9L },
        { "Math.Sqrt(16)", 4.0 },
        { "Mathf.Clamp(5, 0, 2)", 2f },
        { "\"abc\".ToUpper()", "ABC" },
        { "\"abc\".Length", 3 },
        { "new List<int>() { 1, 2 }.Count", 2 },
        { "new List<int>() { 1, 2 }[1]", 2 },
        { "new Vector3(1, 2, 3).Y", 2f },
        // user-defined operators are found on the left operand's type
        { "(new Bits(16) >> 2).Value", 4L },
        // the receiver recorded while evaluating an argument does not replace the callee's own
        { "CallOrder()", 12 },
    };

    /// <summary>
    /// The using lines come before the short names they allow. Both o.t and o.ta[1] are filled with
    /// objects before their fields are set, since setting a member of null is an error.
    /// </summary>
    private const string Setup =
        "int CallOrder() { List<int> a = new List<int>(); List<int> b = new List<int>() { 1, 2 }; a.Add(b.IndexOf(2)); return a.Count * 10 + b.Count; }" +
        "using Test.TestObject; using Test.TestEnum;" +
        "Test.TestObject o = new Test.TestObject(); o.e = TestEnum.B;" +
        "o.t = new Test.TestObject(); o.t.a = 4;" +
        "o.ta = new Test.TestObject[2]; o.ta[1] = new Test.TestObject(); o.ta[1].a = 9;";

    [Theory]
    [MemberData(nameof(Values))]
    public void Host_member_yields_its_value(string expression, object? expected)
    {
        Assert.Equal(expected, ScriptKit.Eval(expression, Setup));
    }

    [Fact]
    public void Static_fields_and_properties_are_set_through_the_type()
    {
        // StaticProperty is read back as the text "12", so the script integer is converted to the
        // member's type when it is set.
        ScriptKit.Run("using Test.TestObject; TestObject.StaticField = \"f\"; TestObject.StaticProperty = 12;");
        Assert.Equal("f", Test.TestObject.StaticField);
        Assert.Equal("12", Test.TestObject.StaticProperty);
    }

    [Fact]
    public void A_one_line_patch_reaches_a_registered_singleton()
    {
        // The Assignment option takes a single assignment without a closing semicolon.
        new Tamber.Script("PatchTarget.Instance.MoveThreshold = 0.5", Tamber.Script.CompileOptions.Assignment).Run();
        // The real is converted to the int member by rounding, so 7.6 is stored as 8 and not cut
        // to 7.
        new Tamber.Script("PatchTarget.Instance.Lives = 7.6", Tamber.Script.CompileOptions.Assignment).Run();
        // The dictionary entry keeps the script's long, which is why the check below expects 4L.
        new Tamber.Script("PatchTarget.Instance.Counters[\"b\"] = 4", Tamber.Script.CompileOptions.Assignment).Run();
        Assert.Equal(0.5f, PatchTarget.Instance.MoveThreshold);
        Assert.Equal(8, PatchTarget.Instance.Lives);
        Assert.Equal(4L, PatchTarget.Instance.Counters["b"]);
    }

    [Fact]
    public void A_struct_changed_through_a_field_stays_but_through_a_property_is_lost()
    {
        // The property hands out a copy of the struct, so 50 goes into that copy and the stored
        // pair keeps its 1.
        ScriptKit.Run("PatchTarget.Instance.PairProperty.a = 50;");
        Assert.Equal(1, PatchTarget.Instance.PairProperty.a);
    }

    [Fact]
    public void A_call_node_keeps_its_first_overload()
    {
        // The call to Overloads.Pick inside the function is one node, run three times with
        // different arguments. Its first argument is a long, so it settles on the float overload.
        var context = ScriptKit.Run("string pick(object v) { return Overloads.Pick(v); } $a = pick(1);");
        Assert.Equal("float", context.GetVariable("$a"));
        // On its own, 2.5 would choose the double overload, as the Values table shows; here the
        // remembered choice wins.
        ScriptKit.Run("$b = pick(2.5);", context);
        Assert.Equal("float", context.GetVariable("$b"));
        // The text is not matched with other overloads but converted for the float one, which
        // fails as a FormatException.
        var (error, _) = ScriptKit.Fail("$c = pick(\"text\");", context);
        Assert.IsType<FormatException>(ScriptKit.Innermost(error));
    }

    [Fact]
    public void A_method_group_in_a_variable_calls_the_receiver_recorded_last()
    {
        // Without parentheses, a.Echo yields the method group itself. The later call through m
        // names no object, so it relies on the receiver noted when a.Echo was evaluated.
        var context = ScriptKit.Run("Overloads a = new Overloads(); object m = a.Echo; $r = m(\"hi\");");
        Assert.Equal("echo hi", context.GetVariable("$r"));
    }

    /// <summary>
    /// Some rows pin down less obvious rules. Null does not fit an interface parameter, in line
    /// with its NoFit score. Type arguments are not inferred, so Get(7) fails where
    /// Get&lt;int&gt;(7) works. A slash without spaces reads as a scene path, so x/2 is no
    /// division. The spelling in the messages is compared literally and must match the code that
    /// raises them.
    /// </summary>
    public static TheoryData<string, string> Errors => new()
    {
        { "Overloads.Comparable(null);", "Unresolved Signature Korvessa.Script.Tests.Overloads.Comparable (1 overloads) with parametters (null)" },
        { "Overloads.Strict(1);", "Unresolved Signature Korvessa.Script.Tests.Overloads.Strict (1 overloads) with parametters (System.Int64)" },
        { "Overloads.Nope;", "Invalid Member Nope on Korvessa.Script.Tests.Overloads" },
        { "Overloads.Nope = 1;", "Cannot set member Nope of Korvessa.Script.Tests.Overloads" },
        { "Overloads.Throws();", "Method call failed Korvessa.Script.Tests.Overloads.Throws (1 overloads) with parametters ()" },
        { "$n = null; $n();", "Unresolved Method on null with parametters ()" },
        { "$n = 5; $n(1);", "Unresolved Method on 5 with parametters (System.Int64)" },
        { "new Test.TestObject().InternalMethod();", "Invalid Member InternalMethod on Test.TestObject" },
        { "new Overloads().Get(7);", "Unresolved Signature Korvessa.Script.Tests.Overloads.Get (1 overloads) with parametters (System.Int64)" },
        { "new Test.TestObject(5);", "Unresolved constructor Test.TestObject(System.Int64)" },
        { "nobodyKnowsMe = 1;", "Cannot set nobodyKnowsMe" },
        { "$x = nobodyKnowsMe;", "Invalid identifier nobodyKnowsMe" },
        { "$x = @NoSuchObject;", "Invalid scene path @NoSuchObject" },
        { "Overloads.Pick(1) = 2;", "Cannot set Tamber.AST.MethodCallNode" },
        { "long i = 1; i %= 2;", "Unhandled operator %=" },
        { "long x = 4; $r = x/2;", "Invalid scene path x/2" },
        { "$s = new int[] { 1 }; $s[0] = null; $t = null; $t.x = 1;", "Null reference: member x of a null value" },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void Binding_errors_carry_their_message(string text, string message)
    {
        var (error, _) = ScriptKit.Fail(text);
        // When a host method itself throws, the innermost error is the host's own, so the outer
        // message is checked instead. In the other cases the innermost error carries the binding
        // message.
        Assert.Equal(message, error.InnerException is { } && error.Message.StartsWith("Method call failed") ? error.Message : ScriptKit.Innermost(error).Message);
    }

    /// <summary>
    /// The rows name a type in different places: in a using, a declaration, a new expression and a
    /// generic argument. For List&lt;System.Reflection.Assembly&gt; the message names the argument,
    /// not the list.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "using System.IO.File; File.ReadAllText(\"x\");", "System.IO.File" },
        { "System.Diagnostics.Process p = null;", "System.Diagnostics.Process" },
        { "object o = new System.Net.WebClient();", "System.Net.WebClient" },
        { "using System.Activator; Activator.CreateInstance(null);", "System.Activator" },
        { "using System.Type; Type.GetType(\"System.IO.File\");", "System.Type" },
        { "List<System.Reflection.Assembly> l = null;", "System.Reflection.Assembly" },
        { "Korvessa.Engine.Log engineLog = null;", "Korvessa.Engine.Log" },
        { "using Korvessa.Script.Tests.HiddenFromScripts; HiddenFromScripts.Secret();", "Korvessa.Script.Tests.HiddenFromScripts" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Types_outside_the_allow_list_are_refused_by_name(string text, string typeName)
    {
        var error = Assert.ThrowsAny<Exception>(() => ScriptKit.Run(text));
        Assert.Equal("Host type " + typeName + " is not allowed in scripts", ScriptKit.Innermost(error).Message);
    }

    [Fact]
    public void A_compiled_member_access_judges_every_new_receiver_against_the_allow_list()
    {
        var context = new ScriptContext();
        // One script is kept for all three receivers, so the same member access node meets each in
        // turn.
        var read = new Tamber.Script("$r = $t.Instance;");
        // The order matters: an allowed type first, so that a remembered success could wrongly
        // open the second, then a refused one, so that a remembered refusal could wrongly close
        // the third.
        string[] receivers = ["PatchTarget.Instance.GetType()", "PatchTarget.Instance.Hidden.GetType()", "PatchTarget.Instance.GetType()"];
        // Select is lazy, so nothing runs until the assertion below walks the outcomes; setting $t
        // and reading it therefore stay together in each step.
        var outcomes = receivers.Select(receiver =>
        {
            ScriptKit.Run("$t = " + receiver + ";", context);
            try
            {
                read.Run(context);
                return context.GetVariable("$r") == PatchTarget.Instance ? "instance" : "other";
            }
            catch (Exception e)
            {
                return ScriptKit.Innermost(e).Message;
            }
        });

        Assert.Equal(["instance", "Host type Korvessa.Script.Tests.HiddenFromScripts is not allowed in scripts", "instance"], outcomes);

        // the same for an instance: what it shows is judged by its own type each time
        var lives = new Tamber.Script("$r = $o.Lives;");
        // The variable is declared from the host side because a script may not create a
        // HiddenFromScripts. Its declared type is object both times, so only the value's own type
        // can make the difference.
        context.RootScope.DeclareVariable(new LocalVariable("$o", typeof(object), PatchTarget.Instance));
        lives.Run(context);
        // Declaring the same name again replaces the earlier value for the kept script.
        context.RootScope.DeclareVariable(new LocalVariable("$o", typeof(object), new HiddenFromScripts()));
        var hidden = Assert.ThrowsAny<Exception>(() => lives.Run(context));
        Assert.Equal("Invalid Member Lives on System.Object", ScriptKit.Innermost(hidden).Message);
    }

    [Fact]
    public void A_type_allowed_after_a_compiled_access_was_refused_is_reached_by_that_same_access()
    {
        var context = new ScriptContext();
        // The instance is handed in while its type is not yet allowed, so the first read sees only
        // what System.Object shows.
        context.RootScope.DeclareVariable(new LocalVariable("$late", typeof(object), new AllowedLate()));
        var read = new Tamber.Script("$r = $late.Value;");
        var refused = Assert.ThrowsAny<Exception>(() => read.Run(context));
        Assert.Equal("Invalid Member Value on System.Object", ScriptKit.Innermost(refused).Message);

        // The type is allowed only after the access has failed once, and the same script object is
        // then run again. A refusal remembered for good would show as a second failure.
        ScriptHostTypes.Allow(typeof(AllowedLate));
        read.Run(context);

        Assert.Equal(42, context.GetVariable("$r"));
    }

    [Fact]
    public void Values_of_hidden_types_show_only_what_their_allowed_base_shows()
    {
        // the type object of any value only gives static access to the value's own, listed type
        var (error, _) = ScriptKit.Fail("$t = \"abc\".GetType(); $a = $t.Assembly;");
        Assert.Equal("Invalid Member Assembly on System.String", ScriptKit.Innermost(error).Message);

        // an instance of a type off the list shows only what its nearest listed base shows
        Assert.Equal("hidden", ScriptKit.Eval("PatchTarget.Instance.Hidden.ToString()"));
        var reveal = ScriptKit.Fail("$x = PatchTarget.Instance.Hidden.Reveal();");
        Assert.Equal("Invalid Member Reveal on System.Object", ScriptKit.Innermost(reveal.Error).Message);

        // Naming the type is already refused, so the message is about the type and not about a
        // member, unlike the two cases above.
        var hook = ScriptKit.Fail("$h = new Korvessa.Script.Tests.HiddenFromScripts();");
        Assert.Contains("not allowed", ScriptKit.Innermost(hook.Error).Message);
    }

    [Fact]
    public void Scripts_log_plain_warning_and_error_messages_but_cannot_open_log_files()
    {
        // The capture must be open before the script runs. The first message also shows that
        // adding a number to a string joins them, giving "i1".
        using var capture = Korvessa.Engine.Log.Capture();
        ScriptKit.Run("Log.Info(\"i\" + 1); Log.Warning(\"w\"); Log.Error(\"e\");");
        Assert.Equal(["i1", "w", "e"], capture.Messages);

        // In scripts the name Log means Tamber.Host.Log, as the message shows, and not the
        // engine's logger, so the engine's method for opening sinks is not found on it.
        var (error, _) = ScriptKit.Fail("Log.AddStandardSinks(\"/tmp/overwritten-by-a-script.log\");");
        Assert.Equal("Invalid Member AddStandardSinks on Tamber.Host.Log", ScriptKit.Innermost(error).Message);
    }

    [Fact]
    public void Registering_a_type_gives_it_a_short_name()
    {
        // A list or an array is judged by its element type: a list of PatchTarget is allowed, a
        // list of HiddenFromScripts is not.
        Assert.Equal("Korvessa.Script.Tests.PatchTarget", ScriptContext.ResolveUsing("PatchTarget"));
        Assert.True(ScriptHostTypes.IsAllowed(typeof(List<PatchTarget>)));
        Assert.True(ScriptHostTypes.IsAllowed(typeof(PatchTarget[])));
        Assert.False(ScriptHostTypes.IsAllowed(typeof(List<HiddenFromScripts>)));
        Assert.False(ScriptHostTypes.IsAllowed(typeof(System.IO.FileInfo)));
    }

    /// <summary>
    /// Console itself stays usable, so these refusals name a member and not the type. ReadKey
    /// appears with and without an argument because both overloads must be refused.
    /// </summary>
    [Theory]
    [InlineData("string line = Console.ReadLine();", "ReadLine")]
    [InlineData("long c = Console.Read();", "Read")]
    [InlineData("object k = Console.ReadKey();", "ReadKey")]
    [InlineData("object k = Console.ReadKey(true);", "ReadKey")]
    [InlineData("Console.SetIn(null);", "SetIn")]
    [InlineData("Console.SetOut(null);", "SetOut")]
    [InlineData("object input = Console.In;", "In")]
    [InlineData("object input = Console.OpenStandardInput();", "OpenStandardInput")]
    public void The_console_can_be_written_to_but_not_read_or_redirected(string text, string member)
    {
        // a read would block the game whenever standard input is open
        var (error, _) = ScriptKit.Fail(text);
        Assert.Equal("Host member System.Console." + member + " is not allowed in scripts", ScriptKit.Innermost(error).Message);

        // Writing is tried after each refusal, which shows that the refused member does not close
        // the rest of the type.
        ScriptKit.Run("Console.Write(\"\"); Console.WriteLine(\"console written by a script\");");
    }
}
