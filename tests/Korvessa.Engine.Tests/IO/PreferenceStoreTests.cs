/*
 * Exercises the static PreferenceStore against a real file in a temporary folder that each test
 * gets for itself. The constructor opens the store on a path where nothing exists yet; tests that
 * need a damaged or leftover file unload it, write the file and open it again, because reading
 * happens on opening. The tests cover the round trip, flushing on focus loss and quit, corrupt
 * files, stale temp files, failed writes and a writer killed in mid-save. That last case needs a
 * second process, which runs RewriteUntilKilled.
 */
using System.Text.Json;

namespace Korvessa.Engine.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("korvessa-prefs-").FullName;

    private string PrefsFile => Path.Combine(_dir, PreferenceStore.FileName);

    /// <summary>
    /// xUnit builds a new instance for each test, so none sees keys set by another.
    /// </summary>
    public PreferenceStoreTests() => PreferenceStore.Open(PrefsFile);

    public void Dispose()
    {
        // The store is static and outlives this instance, so it is unloaded before its folder
        // disappears.
        PreferenceStore.Unload();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Values_survive_a_reload_from_disk()
    {
        PreferenceStore.SetInt("count", 42);
        PreferenceStore.SetFloat("ratio", 0.1f);
        // JSON has no number for NaN, so this value needs a form of its own in the file. It also
        // never equals itself, hence the IsNaN check below.
        PreferenceStore.SetFloat("nan", float.NaN);
        PreferenceStore.SetString("name", "Zoë \"quoted\"");
        PreferenceStore.Save();

        // Without unloading, the reads below could be answered from memory and prove nothing about
        // the file.
        PreferenceStore.Unload();
        PreferenceStore.Open(PrefsFile);

        Assert.Equal(42, PreferenceStore.GetInt("count"));
        Assert.Equal(0.1f, PreferenceStore.GetFloat("ratio"));
        Assert.True(float.IsNaN(PreferenceStore.GetFloat("nan")));
        Assert.Equal("Zoë \"quoted\"", PreferenceStore.GetString("name"));
        Assert.True(PreferenceStore.HasKey("count"));
    }

    [Fact]
    public void Absent_keys_and_other_kinds_answer_the_default()
    {
        PreferenceStore.SetString("k", "text");
        // Asking for another kind gives the default and leaves the stored text alone; it neither
        // throws nor converts.
        Assert.Equal(0, PreferenceStore.GetInt("k"));
        Assert.Equal(7, PreferenceStore.GetInt("missing", 7));
        Assert.Equal("", PreferenceStore.GetString("missing"));

        PreferenceStore.SetInt("k", 3); // a new kind replaces the old one
        Assert.Equal("", PreferenceStore.GetString("k"));
        Assert.Equal(3, PreferenceStore.GetInt("k"));

        PreferenceStore.DeleteKey("k");
        Assert.False(PreferenceStore.HasKey("k"));
    }

    [Fact]
    public void Nothing_reaches_disk_before_save()
    {
        PreferenceStore.SetInt("a", 1);
        Assert.False(File.Exists(PrefsFile));
        PreferenceStore.Save();
        using var doc = JsonDocument.Parse(File.ReadAllText(PrefsFile));
        Assert.Equal(1, doc.RootElement.GetProperty("ints").GetProperty("a").GetInt32());
    }

    [Fact]
    public void Focus_loss_and_quit_flush_the_store()
    {
        // This class does not derive from EngineTestBase, so the test resets the engine itself,
        // before attaching and again at the end.
        EngineLoop.Reset();
        PreferenceStore.AttachToApplication();
        PreferenceStore.SetInt("focus", 1);
        Application.SetFocus(false);
        Assert.Contains("\"focus\"", File.ReadAllText(PrefsFile));

        Application.SetFocus(true); // gaining focus writes nothing
        PreferenceStore.SetInt("quit", 2);
        Assert.DoesNotContain("\"quit\"", File.ReadAllText(PrefsFile));
        // The key was set after the last focus change, so only the quit notice can bring it to
        // disk.
        Application.NotifyQuitting();
        Assert.Contains("\"quit\"", File.ReadAllText(PrefsFile));
        EngineLoop.Reset();
    }

    [Theory]
    [InlineData("{\"ints\":{\"a\":1}")]          // cut off in the middle
    [InlineData("[1,2,3]")]                      // not an object
    [InlineData("{\"ints\":{\"a\":\"one\"}}")]   // wrong kind
    [InlineData("")]
    public void A_corrupt_file_is_moved_aside_logged_and_replaced_by_an_empty_store(string content)
    {
        // The constructor has already opened the store on a missing file; it must be unloaded so
        // that the next Open reads this content.
        PreferenceStore.Unload();
        File.WriteAllText(PrefsFile, content);
        using var log = Log.Capture();

        PreferenceStore.Open(PrefsFile);

        // In the cut-off row "a" stands in the readable part, so this also shows that nothing is
        // salvaged from a broken file.
        Assert.False(PreferenceStore.HasKey("a"));
        var aside = PrefsFile + ".corrupt-1";
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(PrefsFile));
        var entry = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(aside, entry.Message);

        PreferenceStore.SetInt("b", 2);
        PreferenceStore.Save();
        Assert.Equal(content, File.ReadAllText(aside)); // the bad copy is never overwritten
    }

    [Fact]
    public void A_second_corrupt_file_does_not_replace_the_first_copy()
    {
        PreferenceStore.Unload();
        File.WriteAllText(PrefsFile, "first");
        PreferenceStore.Open(PrefsFile);
        PreferenceStore.Unload();
        File.WriteAllText(PrefsFile, "second");
        PreferenceStore.Open(PrefsFile);

        // With .corrupt-1 taken by "first", the second bad file must land in .corrupt-2.
        Assert.Equal("first", File.ReadAllText(PrefsFile + ".corrupt-1"));
        Assert.Equal("second", File.ReadAllText(PrefsFile + ".corrupt-2"));
    }

    // Process ids above the kernel's largest (2^22) never run; pid 1 always does.
    [Fact]
    public void Temp_files_of_ended_processes_and_our_own_are_removed_when_the_store_opens()
    {
        PreferenceStore.Unload();
        string Temp(string id) => $"{PrefsFile}.{id}.tmp";
        // 5000000 lies above 2^22 = 4194304. The own id counts as stale too, although that process
        // is running.
        string[] stale = [Temp("5000000"), Temp(int.MaxValue.ToString()), Temp(Environment.ProcessId.ToString())];
        // Three reasons to keep a file: its process is alive, its id is not a number, or it
        // belongs to another store file.
        string[] kept = [Temp("1"), Temp("notapid"), Path.Combine(_dir, "other.json.5000000.tmp")];
        foreach (var file in stale.Concat(kept)) File.WriteAllText(file, "{\"ints\":{\"half\":");

        PreferenceStore.Open(PrefsFile);

        Assert.All(stale, file => Assert.False(File.Exists(file), file));
        Assert.All(kept, file => Assert.True(File.Exists(file), file));
        PreferenceStore.SetInt("after", 5);
        PreferenceStore.Save();
        PreferenceStore.Unload();
        PreferenceStore.Open(PrefsFile);
        Assert.Equal(5, PreferenceStore.GetInt("after"));
        // Save must not leave its own temp file behind either.
        Assert.False(File.Exists(Temp(Environment.ProcessId.ToString())));
    }

    [Fact]
    public void A_failed_write_throws_leaves_no_temp_file_and_stays_pending()
    {
        Directory.CreateDirectory(PrefsFile); // the rename over it fails
        PreferenceStore.SetInt("a", 1);

        Assert.ThrowsAny<IOException>(PreferenceStore.Save);

        Assert.Empty(Directory.EnumerateFiles(_dir, "*.tmp"));
        // The directory blocks the file's path, so it has to go before a save can succeed.
        Directory.Delete(PrefsFile);
        PreferenceStore.Save(); // still pending: the next save writes it
        Assert.Contains("\"a\"", File.ReadAllText(PrefsFile));
    }

    [Fact]
    public void A_writer_killed_mid_write_always_leaves_a_whole_document()
    {
        PreferenceStore.Unload();
        for (var attempt = 0; attempt < 3; attempt++)
        {
            using var child = ChildProcess.Start(typeof(PreferenceStoreTests).Assembly, "prefs-writer", PrefsFile);
            // Blocks until the child has saved once, so a complete file exists before the kill. If
            // the child dies early, ReadLine returns null and the assertion fails.
            Assert.Equal("saved", child.StandardOutput.ReadLine());
            // Waits 15, 25 and 35 ms, so the kills fall at different points of the child's loop.
            Thread.Sleep(15 + attempt * 10); // let it be somewhere inside a later write
            child.Kill();
            child.WaitForExit();

            using var doc = JsonDocument.Parse(File.ReadAllText(PrefsFile));
            var round = doc.RootElement.GetProperty("ints").GetProperty("round").GetInt32();
            var strings = doc.RootElement.GetProperty("strings");
            Assert.Equal(200, strings.EnumerateObject().Count());
            // All strings must come from the same round as the integer, which rules out a mix of
            // two saves. The "x" anchors the number: in round 2 a value ending in "x12" would pass
            // a check for "2" but fails one for "x2".
            Assert.All(strings.EnumerateObject(), p => Assert.EndsWith("x" + round, p.Value.GetString()));
        }
    }

    /// <summary>Rewrites a large store without end until killed; prints once the first save is done.</summary>
    [ChildJob("prefs-writer")]
    private static int RewriteUntilKilled(string[] args)
    {
        PreferenceStore.Open(args[0]);
        var padding = new string('x', 2000);
        for (var round = 0; ; round++)
        {
            // 200 values of over 2000 characters make each save some 400 KB, long enough for a
            // kill to land inside one.
            for (var i = 0; i < 200; i++) PreferenceStore.SetString("key" + i, padding + round);
            PreferenceStore.SetInt("round", round);
            PreferenceStore.Save();
            if (round == 0) Console.WriteLine("saved");
        }
    }
}
