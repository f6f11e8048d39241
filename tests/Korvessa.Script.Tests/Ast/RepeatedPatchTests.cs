/*
 * Checks that an assignment script compiled once and run twelve times behaves on each run as on
 * its first. RepeatedPatchTarget supplies the fields and properties that the scripts reach, and
 * the three Cast classes supply a conversion that stops short of the field's type. Each test
 * builds its script before the loop and then compares stored values, or exceptions together with
 * log entries, run by run. The target instance is shared by scripts and tests, so fields are reset
 * before each storing run.
 */
using Tamber.AST;

namespace Korvessa.Script.Tests;

/// <summary>Host members that one kept patch reaches run after run (past the point where it calls them directly).</summary>
public class RepeatedPatchTarget
{
    /// <summary>
    /// One object for the whole process: the script writes through this property, and the test
    /// reads the same object by reflection.
    /// </summary>
    public static RepeatedPatchTarget Instance { get; } = new();

    /// <summary>
    /// Throws on each read, so the failure starts in host code before the assignment has an object
    /// to store into.
    /// </summary>
    public static RepeatedPatchTarget Failing => throw new InvalidOperationException("no instance");

    public static Test.TestStruct Template => new(3, 4, Test.TestEnum.B);

    // reflection reads a pointer as a boxed pointer; no plain call can return one as an object
    public static unsafe int* Address => (int*)16;

    /// <summary>
    /// The field types differ on purpose: a script number is a long or a double, and each store
    /// must convert it to the declared type.
    /// </summary>
    public double Real;
    public float Single;
    public int Count;
    public object? Anything;
    public string? Text;
    public Test.TestEnum Kind;
    public double? Maybe = -1;
    public Test.TestStruct Pair;
    public CastTarget? Converted;

    // converts only half way to the field's type: the store itself refuses what it is given
    public static CastSource Source => new();
}

public class CastSource
{
    /// <summary>
    /// CastSource leads to CastStep, and CastTarget accepts CastStep, but no single operator leads
    /// from CastSource to CastTarget.
    /// </summary>
    public static implicit operator CastStep(CastSource source) => new();
}

public class CastStep;

public class CastTarget
{
    public static implicit operator CastTarget(CastStep step) => new();
}

/// <summary>
/// A patch kept and run many times stores what its first run stores, into every kind of field,
/// and fails as its first run fails.
/// </summary>
public class RepeatedPatchTests
{
    // well past the few reaches after which a member is called directly
    private const int Runs = 12;

    /// <summary>
    /// A static constructor runs before the first use of the class, so the host types are passed to
    /// Allow before a script here names them.
    /// </summary>
    static RepeatedPatchTests() => ScriptHostTypes.Allow(typeof(RepeatedPatchTarget), typeof(CastSource), typeof(CastStep), typeof(CastTarget));

    /// <summary>
    /// Rows hold a field name, the script text of the value, and the boxed result. The same 7 must
    /// become an int in Count but stay a long in Anything, which converts nothing.
    /// </summary>
    public static TheoryData<string, string, object?> Patches() => new()
    {
        { "Real", "0.5", 0.5 },
        { "Single", "0.25", 0.25f },
        { "Count", "7", 7 },
        { "Anything", "7", 7L },
        { "Anything", "\"seven\"", "seven" },
        { "Text", "\"t\"", "t" },
        { "Kind", "1", (Test.TestEnum)1 },
        { "Maybe", "2.5", 2.5 },
        { "Maybe", "null", null },
    };

    [Theory]
    [MemberData(nameof(Patches))]
    public void A_kept_patch_stores_its_value_into_the_field_at_every_run(string field, string value, object? expected)
    {
        // Gives text such as "RepeatedPatchTarget.Instance.Count = 7", compiled once so that the
        // later runs reuse it.
        var patch = new Tamber.Script("RepeatedPatchTarget.Instance." + field + " = " + value, Tamber.Script.CompileOptions.Assignment);
        var member = typeof(RepeatedPatchTarget).GetField(field)!;
        var target = RepeatedPatchTarget.Instance;

        for (int run = 0; run < Runs; run++)
        {
            // Clears what the previous run stored. Count goes back to 0, for instance, so a run
            // that stored nothing would show 0 instead of 7. CreateInstance gives null for the
            // nullable field.
            member.SetValue(target, member.FieldType == typeof(string) ? "before" : member.FieldType == typeof(object) ? 0.0 : Activator.CreateInstance(member.FieldType));
            patch.Run(new Tamber.ScriptContext());

            var stored = member.GetValue(target);
            Assert.Equal(expected, stored);
            // The type is checked as well as the value, because the kind of box left in an object
            // field is part of the result.
            Assert.Equal(expected?.GetType(), stored?.GetType());
        }
    }

    [Fact]
    public void A_kept_patch_copies_a_struct_into_the_field_at_every_run()
    {
        var patch = new Tamber.Script("RepeatedPatchTarget.Instance.Pair = RepeatedPatchTarget.Template", Tamber.Script.CompileOptions.Assignment);

        for (int run = 0; run < Runs; run++)
        {
            // Without this reset, the struct from the first run would satisfy the assertion in the
            // later ones.
            RepeatedPatchTarget.Instance.Pair = default;
            patch.Run(new Tamber.ScriptContext());

            Assert.Equal(new Test.TestStruct(3, 4, Test.TestEnum.B), RepeatedPatchTarget.Instance.Pair);
        }
    }

    [Theory]
    [InlineData("RepeatedPatchTarget.Failing.Real = 1", "InvalidOperationException: no instance")]
    [InlineData("RepeatedPatchTarget.Instance.Converted = RepeatedPatchTarget.Source",
        "ArgumentException: Object of type 'Korvessa.Script.Tests.CastStep' cannot be converted to type 'Korvessa.Script.Tests.CastTarget'.")]
    public void A_kept_patch_that_fails_fails_the_same_way_at_every_run(string text, string error)
    {
        var patch = new Tamber.Script(text, Tamber.Script.CompileOptions.Assignment);
        var failures = new List<string>();

        for (int run = 0; run < Runs; run++)
        {
            // Opened inside the loop, so each failure text holds the log entries of its own run.
            using var capture = Korvessa.Engine.Log.Capture();
            var raised = Assert.ThrowsAny<Exception>(() => patch.Run(new Tamber.ScriptContext()));
            // Flattens the whole exception chain and the log messages into one string, so that a
            // change of wrapping, type, text or logging shows as a difference.
            failures.Add(string.Join(" / ", Chain(raised)) + " | " + string.Join(" / ", capture.Entries.Select(e => e.Message)));
        }

        // The expected text is looked for in the first failure; the next assertion then ties the
        // other runs to that one.
        Assert.Contains(error, failures[0]);
        Assert.All(failures, f => Assert.Equal(failures[0], f));
    }

    [Fact]
    public void A_kept_patch_reads_a_static_pointer_property_at_every_run_as_its_first_run_read_it()
    {
        var patch = new Tamber.Script("$address = RepeatedPatchTarget.Address", Tamber.Script.CompileOptions.Assignment);
        // One context serves all the runs, because the result is read back from its variable. The
        // address is not dereferenced; the test looks at the type of the box alone.
        var context = new Tamber.ScriptContext();

        for (int run = 0; run < Runs; run++)
        {
            patch.Run(context);

            Assert.IsType<System.Reflection.Pointer>(context.GetVariable("$address"));
        }
    }

    /// <summary>
    /// Walks from the outermost exception to the innermost, and yields nothing for null.
    /// </summary>
    private static IEnumerable<string> Chain(Exception? e)
    {
        for (; e != null; e = e.InnerException) yield return e.GetType().Name + ": " + e.Message;
    }
}
