using System.Text;
using BenchmarkDotNet.Attributes;
using Korvessa.Game;

namespace Korvessa.Bench;

/// <summary>
/// Start-up cost of the remote configuration: parsing a text of a realistic size, rewriting patch
/// code (aliases and huge numbers) and applying the patches through the script language.
/// </summary>
[MemoryDiagnoser]
public class ConfigBenchmarks
{
    private const int Patches = 200;
    private string _text = "";

    public static float Value;
    public static HugeNumber Price;

    [GlobalSetup]
    public void Setup()
    {
        Tamber.AST.ScriptHostTypes.Allow(typeof(ConfigBenchmarks));
        var builder = new StringBuilder("// generated configuration\n");
        for (int a = 0; a < 10; a++) builder.Append("#alias cb").Append(a).Append(" ConfigBenchmarks\n");
        builder.Append("config Shared platform-android\n");
        for (int i = 0; i < Patches / 2; i++) builder.Append("cb").Append(i % 10).Append(".Price = ").Append(i).Append(".5#2; // note\n");
        builder.Append("panel A 50 minversion-1.0\nset Shared\n");
        for (int i = 0; i < Patches / 2; i++) builder.Append("cb").Append(i % 10).Append(".Value = ").Append(i).Append(".25\n");
        builder.Append("panel B 50\n/* nothing\n here */\n");
        _text = builder.ToString();
        ConfigManager.ParseConfig(_text);
    }

    [Benchmark]
    public int Parse()
    {
        ConfigManager.ParseConfig(_text);
        return ConfigManager.Panels.Count;
    }

    [Benchmark]
    public string Rewrite() => ReflectionPatcher.SubstitutesAliases("cb7.Price = cb3.Price + 12.5#3", true);

    /// <summary>Every patch of panel A: each is rewritten, compiled and run.</summary>
    [Benchmark]
    public float ApplyPanel()
    {
        ConfigManager.GetPanel("A")!.Apply();
        return Value;
    }
}
