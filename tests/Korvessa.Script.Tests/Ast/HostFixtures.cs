using Tamber.AST;

namespace Korvessa.Script.Tests;

/// <summary>Host types that the binding tests register, as the game registers its own.</summary>
public class Overloads
{
    public static string Pick(int x) => "int";

    public static string Pick(float x) => "float";

    public static string Pick(double x) => "double";

    public static string Either(string s) => "string";

    public static string Either(object o) => "object";

    public static string Comparable(IComparable c) => "comparable";

    public static string Named(string s) => "named " + (s ?? "null");

    public static long Defaulted(long a, long b = 5) => a + b;

    public static string Strict(long a, long b) => "two";

    public static string Throws() => throw new InvalidOperationException("host failure");

    public string Echo(string s) => "echo " + s;

    public T Get<T>(T value) => value;
}

/// <summary>Stands for a game singleton that configuration patches change.</summary>
public class PatchTarget
{
    public static PatchTarget Instance { get; } = new();

    public float MoveThreshold = 1f;
    public int Lives { get; set; } = 3;
    public Test.TestStruct Pair = new(1, 2, Test.TestEnum.A);
    public Test.TestStruct PairProperty { get; set; } = new(1, 2, Test.TestEnum.A);
    public readonly Dictionary<string, long> Counters = new() { ["a"] = 1 };
    public HiddenFromScripts Hidden = new();
}

/// <summary>Not registered: scripts must not reach it.</summary>
public class HiddenFromScripts
{
    public static string Secret() => "secret";

    public string Reveal() => "revealed";

    public override string ToString() => "hidden";
}

/// <summary>Allowed only by the one test that shows a later allowing reaching compiled scripts.</summary>
public class AllowedLate
{
    public int Value = 42;
}

/// <summary>
/// Lets a script pass as many declarations as would take minutes to make, by moving the counter
/// that tells a name node its memory is out of date as that many declarations would.
/// </summary>
public static class DeclarationClock
{
    public static void Pass(long declarations)
    {
        var counter = typeof(Tamber.AST.ExecutionContext)
            .GetFields(System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)
            .Single(f => f.Name.Contains("DeclarationVersion", StringComparison.Ordinal));
        long passed = Convert.ToInt64(counter.GetValue(null)) + declarations;
        counter.SetValue(null, counter.FieldType == typeof(int) ? (object)unchecked((int)passed) : passed);
    }
}

internal static class HostFixtureRegistration
{
    private static bool _done;

    public static void Ensure()
    {
        if (_done) return;
        ScriptHostTypes.Allow(typeof(Overloads), typeof(PatchTarget), typeof(Bits), typeof(DeclarationClock));
        _done = true;
    }
}

/// <summary>Two structs whose conversions are both declared on one of them.</summary>
public struct Celsius
{
    public double Degrees;

    public static implicit operator Celsius(Fahrenheit f) => new() { Degrees = (f.Degrees - 32) * 5 / 9 };

    public static implicit operator Fahrenheit(Celsius c) => new() { Degrees = c.Degrees * 9 / 5 + 32 };
}

public struct Fahrenheit
{
    public double Degrees;
}

/// <summary>A struct with its own shift operator.</summary>
public struct Bits
{
    public long Value;

    public Bits(long value) => Value = value;

    public static Bits operator >>(Bits b, int n) => new(b.Value >> n);
}
