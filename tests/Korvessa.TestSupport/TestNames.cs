using System.Reflection;
using System.Text.RegularExpressions;

namespace Korvessa.TestSupport;

/// <summary>
/// Test methods are named as sentences (`A_null_record_is_replaced_by_its_default`), so a failing
/// test reads as the behaviour that broke. The build cannot tell a test from a helper; this can.
/// </summary>
public static partial class TestNames
{
    [GeneratedRegex("^[A-Z][A-Za-z0-9]*(_[A-Za-z0-9]+)+$")]
    private static partial Regex Sentence();

    /// <summary>The test methods of the assembly whose names are not sentences, as Type.Method.</summary>
    public static IReadOnlyList<string> NotSentences(Assembly assembly) =>
    [
        .. from type in assembly.GetTypes()
           from method in type.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly)
           where method.GetCustomAttributes().Any(a => a.GetType().Name is "FactAttribute" or "TheoryAttribute")
           where !Sentence().IsMatch(method.Name)
           select $"{type.Name}.{method.Name}"
    ];
}
