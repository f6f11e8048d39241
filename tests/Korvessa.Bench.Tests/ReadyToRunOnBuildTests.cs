using System.Reflection;
using System.Reflection.PortableExecutable;
using Korvessa.Bench;

namespace Korvessa.Bench.Tests;

/// <summary>
/// A plain build of the game and of the cold-start program carries the script host precompiled: without it
/// the first configuration patch of a run waits on the JIT (about twice as long).
/// </summary>
public sealed class ReadyToRunOnBuildTests
{
    public static TheoryData<string, string> ScriptHostAssemblies()
    {
        var data = new TheoryData<string, string>();
        foreach (var program in new[] { "GameProgram", "ColdStartProgram" })
        {
            foreach (var assembly in new[] { "Korvessa.Script.dll", "Antlr4.Runtime.Standard.dll" }) data.Add(program, assembly);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ScriptHostAssemblies))]
    public void The_built_program_carries_the_script_host_precompiled(string program, string assembly)
    {
        string folder = Path.GetDirectoryName(ProgramPath(program))!;

        Assert.True(IsPrecompiled(Path.Combine(folder, assembly)), $"{assembly} beside {program} holds IL only");
    }

    [Fact]
    public void An_assembly_left_out_of_the_list_stays_as_its_package_ships_it()
    {
        string folder = Path.GetDirectoryName(ProgramPath("ColdStartProgram"))!;

        Assert.False(IsPrecompiled(Path.Combine(folder, "DynamicExpresso.Core.dll")));
    }

    private static string ProgramPath(string key) =>
        typeof(ScriptColdStartBenchmarks).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == key).Value!;

    // precompiled images carry a native header beside their IL
    private static bool IsPrecompiled(string path)
    {
        using var reader = new PEReader(File.OpenRead(path));
        return reader.PEHeaders.CorHeader!.ManagedNativeHeaderDirectory.Size > 0;
    }
}
