/*
 * Runs the manager's developer commands through the debug console and reads their results from the
 * captured log. Adding the manager to a scene object registers the commands and destroying the
 * object removes them, so a test creates the manager before it runs one.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>The manager's developer commands live exactly as long as the manager.</summary>
public sealed class ConfigConsoleTests : ConfigTestBase
{
    [Fact]
    public void ScriptDemo_runs_the_demo_resource_and_the_commands_leave_with_the_manager()
    {
        var holder = new SceneObject("Config");
        holder.AddComponent<ConfigManager>();

        var result = DebugConsole.Run("ScriptDemo");

        Assert.True(result.Success, result.Message);
        Assert.Contains("demo: sum of the first five squares is 55", LogCapture.Messages);
        Assert.True(DebugConsole.Exists("RunScriptTests"));

        EngineObject.DestroyImmediate(holder);
        Assert.False(DebugConsole.Exists("ScriptDemo"));
        Assert.False(DebugConsole.Exists("RunScriptTests"));
        Assert.Null(ConfigManager.Instance);
    }

    [Fact]
    public void RunScriptTests_reports_a_verdict_per_test_of_the_resource()
    {
        new SceneObject("Config").AddComponent<ConfigManager>();

        Assert.True(DebugConsole.Run("RunScriptTests").Success);

        var verdicts = LogCapture.Messages.Count(m => m == "Test OK" || m.StartsWith("Test Failed", StringComparison.Ordinal));
        // The expected count comes from the script resource itself, so adding an EXPECT line there
        // needs no change here.
        var expected = Resources.LoadText("scriptTest").Split('\n').Count(l => l.Trim().StartsWith("EXPECT", StringComparison.Ordinal));
        Assert.Equal(expected, verdicts);
    }
}
