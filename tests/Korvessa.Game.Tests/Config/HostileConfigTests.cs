/*
 * Serves broken or oversized configurations from a loopback server to a real ConfigManager and
 * checks that none of them displaces the configuration before it. Run first loads a good text from
 * the cache, then starts a second manager on the served body and compares values, cache file and
 * log. Rows named in _crashProne go through the same Run in a child process, started by the theory
 * and entered at RunCaseInChild. The builder methods above Cases make the bodies too long or too
 * odd to write out.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>
/// Hostile and broken texts served to the real configuration manager and run by the real script
/// host: each is logged with its message, the game goes on, the previous configuration stays in
/// force and the cache keeps the previous text.
/// </summary>
public sealed class HostileConfigTests : ConfigTestBase
{
    /// <summary>
    /// Run compares exactly these three values before and after, so a hostile text that gets
    /// applied shows up when it changes one of them.
    /// </summary>
    private const string PreviousText = """
        ConfigFixtureController.Instance.Lives = 7
        ConfigFixtureController.Instance.Price = 2.5#4
        ConfigFixtureController.Instance.Label = "previous"
        """;

    private static string Repeat(string piece, int count) => string.Concat(Enumerable.Repeat(piece, count));

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>Ten sets, each including the one before ten times: 10^10 patch applications asked for.</summary>
    private static string FanOut()
    {
        // The text itself is only 114 lines: two for s0, eleven for each of ten sets and two for
        // the panel. The cost appears when the panel is applied, as s1 applies the patch 10 times,
        // s2 100 times and s10 10^10 times.
        var text = new StringBuilder("config s0\nConfigFixtureController.Instance.Speed = 3\n");
        for (int i = 1; i <= 10; i++)
        {
            // Sets are written from the bottom up, because a set line may name only a set defined
            // above it.
            text.Append("config s").Append(i).Append('\n');
            for (int k = 0; k < 10; k++) text.Append("set s").Append(i - 1).Append('\n');
        }

        return text.Append("panel P\nset s10\n").ToString();
    }

    /// <summary>Each set includes the one before once, 5,000 deep.</summary>
    private static string SetChain()
    {
        // Nothing repeats here, so only the depth is at stake: 5,000 levels against the limit of
        // 100 named in the expected message.
        var text = new StringBuilder("config c0\nConfigFixtureController.Instance.Speed = 3\n");
        for (int i = 1; i <= 5000; i++) text.Append("config c").Append(i).Append("\nset c").Append(i - 1).Append('\n');
        return text.Append("panel P\nset c5000\n").ToString();
    }

    /// <summary>A text enciphered under a wrong key whose padding still looks right under ours.</summary>
    private static byte[] UnderWrongKeyWithValidPadding()
    {
        // Were this text ever applied, Lives would be 99 and Label "garbage", and the comparison
        // in Run would fail.
        var plain = Utf8("ConfigFixtureController.Instance.Lives = 99\nConfigFixtureController.Instance.Label = \"garbage\"\n");
        using var ours = Aes.Create();
        ours.Key = Encoding.ASCII.GetBytes(Key);
        // A wrong key yields a last block of effectively random bytes, which ends in valid padding
        // about once in 256 tries, so the search takes some hundreds of rounds. The keys come from
        // a counter, so every run finds the same body.
        for (int i = 0; ; i++)
        {
            // Padded to the 16 bytes of an AES-128 key: round 0 uses wrong-key- followed by 0 and
            // five asterisks.
            var wrongKey = Encoding.ASCII.GetBytes(("wrong-key-" + i).PadRight(16, '*'));
            using var theirs = Aes.Create();
            theirs.Key = wrongKey;
            var body = theirs.EncryptCbc(plain, Encoding.ASCII.GetBytes(Salt), PaddingMode.PKCS7);
            try
            {
                // Called only for its padding check, which throws on failure; the decrypted bytes
                // are discarded.
                ours.DecryptCbc(body, Encoding.ASCII.GetBytes(Salt), PaddingMode.PKCS7);
                return body;
            }
            catch (CryptographicException)
            {
                // padding refused, as for most wrong keys
            }
        }
    }

    public static TheoryData<string, string, byte[], string> Cases => new()
    {
        // crashes
        { "1,400 nested parentheses", "/c.txt", Utf8("ConfigFixtureController.Instance.Lives = " + new string('(', 1400) + "1" + new string(')', 1400)), "Script nesting too deep at line 1" },
        { "7,000 nested braces", "/c.txt", Utf8("#script\n" + new string('{', 7000) + new string('}', 7000) + "\n#endscript"), "Script nesting too deep at line 1" },
        { "a sum of 20,000 terms nested to the right", "/c.txt", Utf8("ConfigFixtureController.Instance.Lives = 1" + Repeat("+(1", 20000) + new string(')', 20000)), "Script nesting too deep at line 1" },
        { "5,000 nested negations", "/c.txt", Utf8("#script\nbool b = " + Repeat("!", 5000) + "true;\n#endscript"), "Script nesting too deep at line 1" },

        // hangs
        { "appending to a string for ever", "/c.txt", Utf8("#script\nstring s = \"\";\nwhile (true) { s = s + \"abcdefgh\"; }\n#endscript"), "Script allocation budget of 134217728 bytes exhausted" },
        { "doubling a string", "/c.txt", Utf8("#script\nstring s = \"ab\";\nwhile (true) { s = s + s; }\n#endscript"), "Script value too large" },
        { "an event whose callbacks raise it again", "/c.txt", Utf8("#script\nScriptEvent e = new ScriptEvent();\nvoid again() { e.Call(new object[0]); }\ne.AddCallback(again); e.AddCallback(again);\ne.Call(new object[0]);\n#endscript"), "Script call depth limit of 256 nested calls reached" },
        { "reading the console", "/c.txt", Utf8("ConfigFixtureController.Instance.Label = Console.ReadLine()"), "Host member System.Console.ReadLine is not allowed in scripts" },
        { "sets that fan out", "/c.txt", Utf8(FanOut()), " exceeds 10000 item applications in one panel (sets included too many times); the rest is skipped" },
        { "sets nested 5,000 deep", "/c.txt", Utf8(SetChain()), "nests sets more than 100 deep" },
        { "an alias that holds itself eight times", "/c.txt", Utf8("#alias x x+x+x+x+x+x+x+x\nConfigFixtureController.Instance.Lives = x"), "CFG> Failed patching ConfigFixtureController.Instance.Lives = x\nAlias expansion grows beyond 1048576 characters" },
        { "an array of a billion numbers", "/c.txt", Utf8("#script\nlong[] a = new long[1000000000];\n#endscript"), "Script value too large: 8000000000 bytes" },

        // silent corruption
        { "a huge number that does not fit", "/c.txt", Utf8("ConfigFixtureController.Instance.Price = 1e400#0"), "CFG> Failed patching ConfigFixtureController.Instance.Price = 1e400#0\nHuge number 1e400#0 does not fit" },
        { "a huge number that does not fit, in a script", "/c.txt", Utf8("#script Prices\nConfigFixtureController.Instance.Price = 1e400#0;\n#endscript\nrun Prices"), "CFG> Line 3 : Script block Prices refused: Huge number 1e400#0 does not fit" },
        { "panel odds of NaN", "/c.txt", Utf8("panel Bad NaN\npanel Last 50"), "CFG> Line 1 : Invalid odds for panel Bad" },
        { "panel odds of 1e400", "/c.txt", Utf8("panel Bad 1e400\npanel Last 50"), "CFG> Line 1 : Invalid odds for panel Bad" },
        { "panel odds of -1e400", "/c.txt", Utf8("panel Bad -1e400\npanel Last 50"), "CFG> Line 1 : Invalid odds for panel Bad" },
        { "invalid UTF-8", "/c.txt", [.. Utf8("ConfigFixtureController.Instance.Label = \""), 0xC3, 0x28, .. Utf8("\"")], "Failed parsing web config : The configuration is not valid UTF-8 text (invalid bytes at offset 42)" },
        { "a wrong key whose padding passes", "/c.bin", UnderWrongKeyWithValidPadding(), "Failed parsing web config : The configuration is not valid UTF-8 text" },
        { "NUL characters and a 1 MiB line", "/c.txt", Utf8("\0\0 not a line of the format " + new string('x', 1 << 20)), "CFG> Line 1 : Unrecognized sequence\n\\0\\0 not a line of the format xxx" },
        { "a version that is no number, with NULs", "/c.txt", Utf8("panel P minversion-\0\0" + new string('9', 1 << 20)), "Failed parsing web config : " },
    };

    // Cases that took the process down before: run in a child, so a return of the fault fails
    // the test instead of ending the test run.
    private static readonly string[] _crashProne =
        ["1,400 nested parentheses", "7,000 nested braces", "a sum of 20,000 terms nested to the right", "5,000 nested negations", "sets nested 5,000 deep"];

    /// <summary>
    /// Only the name crosses the process boundary; the child builds the row again from Cases. A
    /// failed assertion leaves as an exception, so 0 is returned only when all checks pass.
    /// </summary>
    [ChildJob("hostile-case")]
    private static int RunCaseInChild(string[] args)
    {
        // Single throws on a missing or repeated name, so row names must stay unique.
        var row = Cases.Single(r => (string)r[0] == args[0]);
        // The constructor gives the child its own engine state and data folder.
        using var test = new HostileConfigTests();
        test.Run((string)row[0], (string)row[1], (byte[])row[2], (string)row[3]);
        return 0;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_hostile_text_is_logged_and_the_game_goes_on_with_the_previous_configuration(string what, string path, byte[] body, string message)
    {
        // The names must match those in Cases letter for letter, or the row runs in the test
        // process, where a stack overflow cannot be caught and would end the whole run.
        if (!_crashProne.Contains(what))
        {
            Run(what, path, body, message);
            return;
        }

        var (exitCode, output) = ChildProcess.Run(typeof(HostileConfigTests).Assembly, "hostile-case", what);
        // The output is cut to 3,000 characters because a stack overflow can print a very long
        // trace.
        Assert.True(exitCode == 0, what + ": the child ended with " + exitCode + "\n" + output[..Math.Min(output.Length, 3000)]);
    }

    private void Run(string what, string path, byte[] body, string message)
    {
        // the previous run: a good text, applied and cached
        WriteCache(CachePath(), PreviousText);
        // With no address, the manager takes its text from the cache file just written.
        StartManager(Settings()).ApplyPanel("NotSet");
        var cacheBefore = File.ReadAllBytes(CachePath());
        var before = ConfigFixtureController.Instance;
        var previous = (before.Lives, before.Price, before.Label);
        // Confirms that the good text really took effect; without this, the comparison at the end
        // could pass with nothing loaded.
        Assert.Equal((7, HugeNumber.FromString("2.5#4"), "previous"), previous);
        // Ends the first run; the cache file stays in Folder for the second.
        EngineLoop.Reset();

        using var server = ConfigServer.Serving(body);
        var clock = Stopwatch.StartNew();
        var manager = StartManager(Settings(server.Url(path)));
        // Some faults appear only when a panel is applied, such as the sets that fan out, so
        // loading alone would not reach them.
        manager.ApplyPanel(manager.DecidePanel("NotSet"));
        EngineLoop.StepFrames(3);
        clock.Stop();

        // On failure, shows the last ten messages, each cut to 300 characters.
        Assert.True(LogCapture.Contains(message), what + ": no \"" + message + "\" in\n" + string.Join("\n", LogCapture.Messages.Select(m => m.Length > 300 ? m[..300] : m).TakeLast(10)));
        var after = ConfigFixtureController.Instance;
        Assert.Equal(previous, (after.Lives, after.Price, after.Label));
        // Byte for byte, so even a rewrite of the cache with the refused text fails the test.
        Assert.Equal(cacheBefore, File.ReadAllBytes(CachePath()));
        // Matters for the odds rows: a panel whose odds are not finite must not be chosen.
        Assert.NotEqual("Bad", manager.DecidePanel("NotSet"));
        // nothing from the download reaches the log raw: each line is escaped and cut short
        Assert.All(LogCapture.Messages, m => Assert.True(m.Length < 20_000 && !m.Contains('\0'), what + ": a raw log line of " + m.Length + " characters"));
        // Bounds the number of lines as well as their length, so a fault repeated for thousands of
        // items cannot flood the log.
        Assert.True(LogCapture.Messages.Count < 5_000, what + ": " + LogCapture.Messages.Count + " log lines");
        // a guard against hangs only, far above what any case takes
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), what + " took " + clock.Elapsed);
    }
}
