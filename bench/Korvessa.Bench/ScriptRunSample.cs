namespace Korvessa.Bench;

/// <summary>The inputs every engine in the script-run benchmarks gets.</summary>
public static class ScriptRunSample
{
    public const string Patch = "ScriptRunTarget.Instance.MoveThreshold = 0.5";

    /// <summary>Ten operators over four variables.</summary>
    public const string Arithmetic = "a + b * c - d / 2 + a * 3 - b % 7 + c * 2";

    /// <summary>
    /// A loop of 50 iterations with a branch, then one host store. The JavaScript host gets the
    /// same text with its own declaration keyword.
    /// </summary>
    public const string LoopScript =
        "long total = 0;\n"
        + "for (int i = 0; i < 50; i++) { total = total + i * 3 % 7; if (total > 100) total = total - 50; }\n"
        + "ScriptRunTarget.Instance.Gold = total;";

    public static string LoopScriptForJavaScript { get; } = LoopScript.Replace("long ", "var ").Replace("int ", "var ");

    /// <summary>A 50-line configuration script: one assignment per line, as the remote configuration writes them.</summary>
    public static IReadOnlyList<string> ConfigLines { get; } = BuildConfigLines();

    public static string ConfigScript { get; } = string.Join("\n", ConfigLines.Select(l => l + ";"));

    private static List<string> BuildConfigLines()
    {
        var lines = new List<string>();
        for (int i = 0; i < 50; i++)
        {
            lines.Add((i % 5) switch
            {
                0 => "ScriptRunTarget.Instance.MoveThreshold = 0." + (i % 9 + 1),
                1 => "ScriptRunTarget.Instance.Speed = ScriptRunTarget.Instance.Speed * 1.01 + " + i,
                2 => "ScriptRunTarget.Instance.Lives = 3 + " + i + " * 2",
                3 => "ScriptRunTarget.Instance.Label = \"level\" + " + i,
                _ => "ScriptRunTarget.Instance.Gold = ScriptRunTarget.Instance.Gold + " + (i * 10),
            });
        }

        return lines;
    }
}
