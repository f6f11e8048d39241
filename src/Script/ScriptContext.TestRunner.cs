using Korvessa.Engine;

namespace Tamber;

public sealed partial class ScriptContext
{
    /// <summary>
    /// Runs a test text: each script is followed by an "EXPECT" line giving, between double
    /// quotes, the string the script must leave in "$result". One verdict per test goes to the log.
    /// </summary>
    public void RunTests(string scripts)
    {
        EnsureFixtureTypes();
        var pending = new System.Text.StringBuilder();
        foreach (var line in scripts.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (!line.Trim().StartsWith("EXPECT", StringComparison.Ordinal))
            {
                pending.Append(line).Append('\n');
                continue;
            }

            var expected = ExpectedValue(line);
            try
            {
                new Script(pending.ToString()).Run(this);
                Judge(expected, GetVariable("$result"));
            }
            catch (Exception e)
            {
                Log.Error("Test Failed " + expected + "\n" + e.Message + "\n" + e.StackTrace);
            }

            pending.Clear();
        }
    }

    private static void Judge(string expected, object? result)
    {
        if (result is not string output)
        {
            Log.Error("Test Failed " + expected + "\n Incorrect Output : " + "null");
            return;
        }

        if (Normalise(output) == Normalise(expected)) Log.Info("Test OK");
        else Log.Error("Test Failed " + expected + "\n Incorrect Output : " + output);
    }

    private static string Normalise(string s) => s.Replace(',', '.').Trim();

    private static string ExpectedValue(string line)
    {
        int first = line.IndexOf('"');
        int second = first < 0 ? -1 : line.IndexOf('"', first + 1);
        if (second < 0) throw new ArgumentException("EXPECT line without a quoted value: " + line.Trim());
        return line[(first + 1)..second];
    }

    // The test scripts use these instantiations; make sure they exist before the first test.
    private static void EnsureFixtureTypes()
    {
        var fixture = new Test.TestObject();
        _ = fixture.GenericMethod<int>();
        _ = new List<Test.TestStruct>();
    }
}
