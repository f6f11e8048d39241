/*
 * Checks DebugConsole from the typed line to the method call and back to the output. Commands
 * carries marked methods that write their converted arguments into Calls, so one string proves
 * which method ran and with what values. Tests register an instance, pass a line to Run and look
 * at the result, at Calls and at the shared Output and History. Registration is static and goes by
 * owner, and several tests cover what happens when an owner is replaced or destroyed.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Engine.Tests;

public sealed class DebugConsoleTests : EngineTestBase
{
    /// <summary>
    /// The order matters: Light is 0, and a test line passes 0 to select it.
    /// </summary>
    public enum Haptic
    {
        Light,
        Heavy,
    }

    private sealed class Commands
    {
        public readonly List<string> Calls = [];

        [ConsoleCommand]
        public void SetSoftCurrency(int amount, uint exponent) => Calls.Add($"soft {amount} {exponent}");

        /// <summary>
        /// Takes a long so that 9000000000, which is too large for an int, can be passed.
        /// </summary>
        [ConsoleCommand]
        public void SetHardCurrency(long amount) => Calls.Add($"hard {amount}");

        [ConsoleCommand]
        public void ShowWelcomeBack(float elapsed) => Calls.Add($"welcome {elapsed}");

        /// <summary>
        /// A line that leaves out count still runs, with 1, where a missing required argument gives
        /// the usage text instead.
        /// </summary>
        [ConsoleCommand]
        public void GainCard(string id, int count = 1) => Calls.Add($"card {id} x{count}");

        [ConsoleCommand]
        public void TryShowingRating(bool force) => Calls.Add($"rating {force}");

        [ConsoleCommand]
        public void TriggerHaptics(Haptic hapticType) => Calls.Add($"haptic {hapticType}");

        [ConsoleCommand]
        public void SetShadowColor(Color col) => Calls.Add($"shadow {col.ToHtmlRGBA()}");

        /// <summary>
        /// The name in the attribute is what the user types in place of the method's own name.
        /// </summary>
        [ConsoleCommand("teleport")]
        public void MoveTo(Vector3 where) => Calls.Add($"move {where.X} {where.Y} {where.Z}");

        /// <summary>
        /// A returned string becomes the message of the result.
        /// </summary>
        [ConsoleCommand]
        public string DumpCard(string id) => $"card {id}";

        [ConsoleCommand]
        public void Fail() => throw new InvalidOperationException("broken on purpose");

        /// <summary>
        /// Has no attribute, so the console must not find it even though it is public.
        /// </summary>
        public void NotACommand() => Calls.Add("no");
    }

    /// <summary>
    /// Names match without regard to case, quotes keep a spaced argument whole, and enums are read
    /// by name or number. A colour without alpha is opaque, so 0,1,0 comes out as 00FF00FF.
    /// </summary>
    [Theory]
    [InlineData("SetSoftCurrency 5 3", "soft 5 3")]
    [InlineData("setsoftcurrency -2 0", "soft -2 0")]
    [InlineData("SetHardCurrency 9000000000", "hard 9000000000")]
    [InlineData("ShowWelcomeBack 3600.5", "welcome 3600.5")]
    [InlineData("GainCard \"Falcon Eye\" 3", "card Falcon Eye x3")]
    [InlineData("GainCard Sniper", "card Sniper x1")]
    [InlineData("TryShowingRating on", "rating True")]
    [InlineData("TryShowingRating false", "rating False")]
    [InlineData("TriggerHaptics heavy", "haptic Heavy")]
    [InlineData("TriggerHaptics 0", "haptic Light")]
    [InlineData("SetShadowColor #FF000080", "shadow FF000080")]
    [InlineData("SetShadowColor 0,1,0", "shadow 00FF00FF")]
    [InlineData("teleport 1,2.5,-3", "move 1 2.5 -3")]
    public void Lines_run_marked_methods_with_typed_arguments(string line, string expected)
    {
        var target = new Commands();
        DebugConsole.Register(target);
        var result = DebugConsole.Run(line);
        Assert.True(result.Success, result.Message);
        // Comparing the whole list also proves that the method ran just once.
        Assert.Equal([expected], target.Calls);
    }

    /// <summary>
    /// Messages use the C# keyword for a type, such as int, and the parameter's own name. A -1 for
    /// a uint is refused instead of wrapping round, and NaN is refused although .NET can parse it
    /// as a float.
    /// </summary>
    [Theory]
    [InlineData("Nope", "Unknown command: Nope")]
    [InlineData("SetSoftCurrency 5", "Usage: SetSoftCurrency (int amount, uint exponent)")]
    [InlineData("SetSoftCurrency five 1", "Argument amount: \"five\" is not a int")]
    [InlineData("SetSoftCurrency 1 -1", "Argument exponent: \"-1\" is not a uint")]
    [InlineData("ShowWelcomeBack NaN", "Argument elapsed")]
    [InlineData("TriggerHaptics Medium", "Argument hapticType: \"Medium\" is not a Haptic")]
    [InlineData("TriggerHaptics", "Usage: TriggerHaptics (Haptic hapticType)")]
    [InlineData("GainCard \"open", "Cannot read the line: Unclosed quote")]
    [InlineData("NotACommand", "Unknown command")]
    public void Bad_lines_fail_with_a_message_and_run_nothing(string line, string fragment)
    {
        var target = new Commands();
        DebugConsole.Register(target);
        var result = DebugConsole.Run(line);
        Assert.False(result.Success);
        Assert.Contains(fragment, result.Message);
        // In the line with a good first argument and a bad second one, nothing may run, so
        // conversion has to finish before the call.
        Assert.Empty(target.Calls);
        // The failure is also written to the output, not just returned to the caller.
        Assert.Contains(result.Message, DebugConsole.Output);
    }

    [Fact]
    public void Results_exceptions_and_logs_reach_the_output()
    {
        DebugConsole.Register(new Commands());
        Assert.Equal("card x", DebugConsole.Run("DumpCard x").Message);

        using var log = Log.Capture();
        var failed = DebugConsole.Run("Fail");
        Assert.False(failed.Success);
        // The message must be that of the thrown exception, not of a reflection wrapper around it.
        Assert.Contains("broken on purpose", failed.Message);
        Assert.True(log.Contains("broken on purpose"));
        Assert.Contains("> Fail", DebugConsole.Output);
        // Failed lines are kept in the history too, oldest first and without the "> " that the
        // output puts before them.
        Assert.Equal(["DumpCard x", "Fail"], DebugConsole.History);
        Assert.Contains(DebugConsole.Output, l => l.StartsWith("[Exception]", StringComparison.Ordinal));
    }

    [Fact]
    public void Unregistering_one_owner_keeps_a_newer_owners_commands()
    {
        var old = new Commands();
        var replacement = new Commands();
        DebugConsole.Register(old);
        // Both owners offer the same names, and the later registration takes them over.
        DebugConsole.Register(replacement);
        // Must remove only the names that still belong to the old owner. Removing by name alone
        // would also take the replacement's commands away.
        DebugConsole.Unregister(old);
        Assert.True(DebugConsole.Run("SetHardCurrency 1").Success);
        Assert.Empty(old.Calls);
        Assert.Equal(["hard 1"], replacement.Calls);

        DebugConsole.Unregister(replacement);
        Assert.False(DebugConsole.Exists("SetHardCurrency"));
    }

    private sealed class Owner : Behaviour
    {
        [ConsoleCommand]
        public void Poke()
        {
        }
    }

    [Fact]
    public void Commands_of_a_destroyed_object_refuse_to_run()
    {
        var owner = new SceneObject("o").AddComponent<Owner>();
        DebugConsole.Register(owner);
        // The owner is destroyed without being unregistered, so the command is still found and Run
        // itself has to notice that its target is gone.
        EngineObject.DestroyImmediate(owner.sceneObject);
        var result = DebugConsole.Run("Poke");
        Assert.False(result.Success);
        Assert.Contains("destroyed", result.Message);
    }

    [Fact]
    public void Built_in_commands_list_and_simulate_pause_and_focus()
    {
        DebugConsole.Register(new Commands());
        var help = DebugConsole.Run("help").Message;
        Assert.Contains("SetSoftCurrency (int amount, uint exponent)", help);
        // Help shows the name to type, here the one from the attribute, with the parameter list.
        Assert.Contains("teleport (Vector3 where)", help);

        var seen = new List<string>();
        Application.pauseChanged += p => seen.Add($"pause {p}");
        Application.focusChanged += f => seen.Add($"focus {f}");
        DebugConsole.Run("SimulatePause true");
        DebugConsole.Run("SimulateFocus false");
        DebugConsole.Run("TimeScale 0.5");
        // TimeScale adds no entry here, and its effect is read from Time below.
        Assert.Equal(["pause True", "focus False"], seen);
        Assert.Equal(0.5f, Time.timeScale);
    }
}
