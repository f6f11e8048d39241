/*
 * Checks how DataCacheLocal keeps typed values in PreferenceStore: the stored form of a value, its
 * optional expiry end, the index of saved keys and the capacity hint. The tests write through the
 * cache and then look at the raw store, or write raw text and read it through the cache. A later
 * run is reached in two ways: Restart reopens the preference file in the same process, while the
 * second class lets a child process write that file and quit. The base constructor has already
 * opened a private file and set a fake clock, so entries expire when a test advances Clock, not
 * with real time.
 */
using System.Text.Json;
using Korvessa.Engine;
using Microsoft.Extensions.Time.Testing;
using Velgor.DataCacheLocalNS;
using Velgor.Utils;

namespace Korvessa.Services.Tests;

public sealed class DataCacheLocalTests : FoundationTestBase
{
    /// <summary>
    /// Restart replaces this object, so a test must go through the field and not keep its own
    /// reference across a restart.
    /// </summary>
    private DataCacheLocal _cache;

    /// <summary>
    /// The base constructor runs before this body and opens the store, so Init finds an empty
    /// private preference file.
    /// </summary>
    public DataCacheLocalTests()
    {
        _cache = new DataCacheLocal();
        _cache.Init();
    }

    /// <summary>What a later run sees: the store re-read from disk and a fresh cache object.</summary>
    private void Restart()
    {
        // Saving comes first because Open takes its content from PrefsFile, and values that were
        // not yet written there would be missing afterwards.
        _cache.Save();
        PreferenceStore.Unload();
        PreferenceStore.Open(PrefsFile);
        // A fresh object holds none of the instances the old cache kept in memory, so reads after
        // this point have to parse the stored text.
        _cache = new DataCacheLocal();
        _cache.Init();
    }

    /// <summary>
    /// The member names and their order appear literally in the JSON text that the stored-form test
    /// compares. The type is public because the cross-process tests use it too.
    /// </summary>
    public sealed class Item
    {
        public string name = "";
        public int count;
    }

    /// <summary>
    /// Pins the raw forms, since a change here would make existing preference files unreadable: a
    /// bool is the int 1, a long is decimal text, an object is wrapped in "value", and a dictionary
    /// is two parallel arrays in insertion order, so [3] then [1] gives keys [3,1].
    /// </summary>
    [Fact]
    public void Stored_forms_are_the_documented_ones()
    {
        _cache.SetBool("b", true);
        _cache.SetLong("l", -9_000_000_000L);
        _cache.SetObject("o", new Item { name = "x", count = 2 });
        _cache.SetDictionary("d", new Dictionary<int, string> { [3] = "c", [1] = "a" });

        Assert.Equal(1, PreferenceStore.GetInt("b"));
        Assert.Equal("-9000000000", PreferenceStore.GetString("l"));
        Assert.Equal("{\"value\":{\"name\":\"x\",\"count\":2}}", PreferenceStore.GetString("o"));
        Assert.Equal("{\"keys\":[3,1],\"values\":[\"c\",\"a\"]}", PreferenceStore.GetString("d"));
        // Keys are listed in the order they were first written, one per entry, because none of
        // these values has an expiry end.
        Assert.Equal(["b", "l", "o", "d"], _cache.GetSavedKeys());
    }

    [Fact]
    public void Values_written_in_one_run_read_back_in_the_next()
    {
        var item = new Item { name = "kept", count = 7 };
        _cache.SetInt("i", 5);
        _cache.SetFloat("f", 2.5f);
        _cache.SetString("s", "text");
        _cache.SetLong("l", 5);
        _cache.SetObject("o", item);
        Assert.Same(item, _cache.GetObject<Item>("o")); // this run: the very object

        Restart();

        Assert.True(_cache.HasDataKey("i"));
        Assert.Equal((5, 2.5f, "text", 5L), (_cache.GetInt("i"), _cache.GetFloat("f"), _cache.GetString("s"), _cache.GetLong("l")));
        // Both reads happen after the restart, and each parses the stored text into a new object.
        // Within the writing run the same call gave back the instance that was set, so callers
        // can't rely on identity across runs.
        var first = _cache.GetObject<Item>("o")!;
        var second = _cache.GetObject<Item>("o")!;
        Assert.NotSame(first, second);
        Assert.Equal(("kept", 7), (second.name, second.count));
        Assert.Contains("o", _cache.GetSavedKeys());
    }

    /// <summary>
    /// Without an explicit default a string reads as "" but an object or dictionary as null. A null
    /// passed as the string default comes back as null and is not turned into "".
    /// </summary>
    [Fact]
    public void Reads_of_absent_keys_give_the_defaults()
    {
        Assert.Equal(0, _cache.GetInt("none"));
        Assert.Equal(7, _cache.GetInt("none", 7));
        Assert.Equal("", _cache.GetString("none"));
        Assert.Null(_cache.GetString("none", null));
        Assert.Equal(0L, _cache.GetLong("none"));
        Assert.Equal(9L, _cache.GetLong("none", 9));
        Assert.Null(_cache.GetObject<Item>("none"));
        Assert.Null(_cache.GetDictionary<int, string>("none"));
        Assert.False(_cache.GetBool("none"));
        Assert.True(_cache.GetBool("none", true));
    }

    /// <summary>
    /// An entry is valid while now is less than its end. One day gives end = now + 86,400,000 ms,
    /// so the object is still readable at 86,399,999 ms and gone one millisecond later.
    /// </summary>
    [Fact]
    public void Expiry_is_exclusive_at_the_stored_end()
    {
        _cache.SetObject("geo", new Item { name = "x" }, 1, TIME_UNIT.Days);
        _cache.SetInt("n", 3, 90, TIME_UNIT.Seconds);
        // The end is an ordinary long entry under the key plus "_date", so GetLong can read it.
        var end = _cache.GetLong("geo_date");
        Assert.Equal(Clock.GetUtcNow().ToUnixTimeMilliseconds() + 86_400_000L, end);

        Clock.Advance(TimeSpan.FromMilliseconds(86_400_000 - 1));
        Assert.NotNull(_cache.GetTemporaryObject<Item>("geo"));
        Clock.Advance(TimeSpan.FromMilliseconds(1)); // now == end: expired
        Assert.Null(_cache.GetTemporaryObject<Item>("geo"));
        // The 90-second entry ran out long before this point. The two calls show that the caller's
        // default is used when given, and 0 otherwise.
        Assert.Equal(-1, _cache.GetTemporaryInt("n", -1));
        Assert.Equal(0, _cache.GetTemporaryInt("n"));
        Assert.NotEqual("", PreferenceStore.GetString("geo")); // the value stays stored
    }

    /// <summary>
    /// Covers the two halves of a temporary entry separately: "plain" has a value but no end, while
    /// "f" keeps its end after the value is deleted. Both must read as the default.
    /// </summary>
    [Fact]
    public void Temporary_reads_without_an_end_or_without_a_value_answer_the_default()
    {
        _cache.SetInt("plain", 4);
        Assert.Equal(7, _cache.GetTemporaryInt("plain", 7));

        _cache.SetFloat("f", 1f, 1, TIME_UNIT.Hours);
        _cache.DeleteKey("f");
        Assert.Equal(2.5f, _cache.GetTemporaryFloat("f", 2.5f));
        Assert.True(PreferenceStore.HasKey("f_date")); // DeleteKey leaves the end
        Assert.Contains("f_date", _cache.GetSavedKeys());
    }

    /// <summary>
    /// Save stores the larger of the entry count and the existing hint: 10 entries leave 32 in
    /// place, while 40 raise it to 40. The hint's own key is not counted, or the second case would
    /// give 41.
    /// </summary>
    [Theory]
    [InlineData(10, 32, 32)]
    [InlineData(40, 32, 40)]
    public void Save_keeps_the_largest_entry_count_as_the_capacity_hint(int entries, int storedHint, int expected)
    {
        PreferenceStore.SetInt(DataCacheLocal.CACHE_AVERAGE_COUNT, storedHint);
        for (var i = 0; i < entries; i++) _cache.SetLong("k" + i, i);
        _cache.Save();
        Assert.Equal(expected, PreferenceStore.GetInt(DataCacheLocal.CACHE_AVERAGE_COUNT));
    }

    /// <summary>
    /// Save records the hint's key before it serialises the index, but the index's own key joins
    /// the list after that. The first stored index therefore lacks "DataCache_Keys", and the second
    /// has it ahead of "b", which was added later.
    /// </summary>
    [Fact]
    public void The_key_index_reaches_its_own_entry_only_at_a_later_save()
    {
        _cache.SetInt("a", 1);
        _cache.Save();
        var stored = JsonDocument.Parse(PreferenceStore.GetString(DataCacheLocal.CACHE_KEYS_KEY)).RootElement.GetProperty("value");
        Assert.Equal(["a", "DATACACHE_KEYS_COUNT"], stored.EnumerateArray().Select(e => e.GetString()));

        _cache.SetInt("b", 2); // the next save that writes the index carries its own key too
        _cache.Save();
        stored = JsonDocument.Parse(PreferenceStore.GetString(DataCacheLocal.CACHE_KEYS_KEY)).RootElement.GetProperty("value");
        Assert.Equal(["a", "DATACACHE_KEYS_COUNT", "DataCache_Keys", "b"], stored.EnumerateArray().Select(e => e.GetString()));
    }

    /// <summary>
    /// The Save beforehand matters, because it is what creates the hint and index entries that the
    /// deletion must remove as well.
    /// </summary>
    [Fact]
    public void DeleteDataCache_removes_entries_their_ends_the_hint_and_the_index()
    {
        _cache.SetString("s", "v", 1, TIME_UNIT.Minutes);
        _cache.Save();
        _cache.DeleteDataCache();

        foreach (var key in new[] { "s", "s_date", "DATACACHE_KEYS_COUNT", "DataCache_Keys" }) Assert.False(PreferenceStore.HasKey(key), key);
        Assert.Empty(_cache.GetSavedKeys());
        // Restart saves again, which shows that the deleted value does not return from the file or
        // through that save.
        Restart();
        Assert.False(PreferenceStore.HasKey("s"));
    }

    /// <summary>
    /// Setting a value changes the store in memory, so no file exists yet. Losing focus is what
    /// writes it, without a call to Save.
    /// </summary>
    [Fact]
    public void Focus_loss_flushes_the_store_to_disk()
    {
        _cache.SetInt("flushed", 1);
        Assert.False(File.Exists(PrefsFile));
        Application.SetFocus(false);
        Assert.Contains("flushed", File.ReadAllText(PrefsFile));
    }

    /// <summary>
    /// The first text is not a number. The second has 20 digits and overflows a long, whose largest
    /// value has 19. Both must end in the default and not in an exception.
    /// </summary>
    [Theory]
    [InlineData("12x")]
    [InlineData("99999999999999999999")]
    public void A_stored_long_that_does_not_parse_is_logged_and_read_as_the_default(string text)
    {
        PreferenceStore.SetString("bad", text);
        using var log = Log.Capture();
        Assert.Equal(6L, _cache.GetLong("bad", 6));
        Assert.Equal(0L, _cache.GetTemporaryLong("x")); // no end stored: default, no message
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("[DataCache] ", StringComparison.Ordinal) && e.Message.Contains(text));
    }

    /// <summary>
    /// The text puts a word where an int belongs and also lacks its last closing brace, so
    /// deserialising fails. Assert.Same shows that the caller's own default instance is returned,
    /// not a copy or a half-filled object.
    /// </summary>
    [Fact]
    public void A_stored_object_that_does_not_parse_is_logged_and_read_as_the_default()
    {
        PreferenceStore.SetString("o", "{\"value\":{\"count\":\"many\"}");
        using var log = Log.Capture();
        var fallback = new Item();
        Assert.Same(fallback, _cache.GetObject("o", fallback));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Bool_written_is_an_int_and_dictionary_repeats_keep_the_later_value()
    {
        _cache.SetBool("k", true);
        Assert.Equal(1, _cache.GetInt("k"));
        // Written to the store directly because a Dictionary can't hold the same key twice. Pairs
        // are applied in order, so "a" is first 1 and then 2.
        PreferenceStore.SetString("d", "{\"keys\":[\"a\",\"a\"],\"values\":[1,2]}");
        Assert.Equal(2, _cache.GetDictionary<string, int>("d")!["a"]);
    }
}

public sealed class DataCacheAcrossProcessesTests : FoundationTestBase
{
    [Fact]
    public void What_a_quitting_process_wrote_is_read_back_with_its_expiry_boundary()
    {
        var start = Clock.GetUtcNow().ToUnixTimeMilliseconds();
        // The child gets the parent's fake time as text, so both processes compute with the same
        // start and the expiry end can be checked to the millisecond. Its output becomes the
        // failure message when the exit code is not 0.
        var (code, output) = ChildProcess.Run(typeof(DataCacheAcrossProcessesTests).Assembly, "cache-writer", PrefsFile, start.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(code == 0, output);

        // The parent opened the store before the child wrote the file, so it has to drop its copy
        // and read the file again.
        PreferenceStore.Unload();
        PreferenceStore.Open(PrefsFile);
        var cache = new DataCacheLocal();
        cache.Init();

        // 1L << 40 is 1,099,511,627,776, which doesn't fit an int, so a value cut to 32 bits on
        // the way would be noticed.
        Assert.Equal(1L << 40, cache.GetLong("big"));
        Assert.True(cache.GetBool("flag"));
        Assert.Equal(0.25f, cache.GetFloat("ratio"));
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }, cache.GetDictionary<string, int>("counts"));
        Assert.Equal(start + 86_400_000L, cache.GetLong("geo_date"));

        Clock.Advance(TimeSpan.FromMilliseconds(86_400_000 - 1));
        Assert.Equal("from child", cache.GetTemporaryObject<DataCacheLocalTests.Item>("geo")!.name);
        Clock.Advance(TimeSpan.FromMilliseconds(1));
        Assert.Null(cache.GetTemporaryObject<DataCacheLocalTests.Item>("geo"));
    }

    /// <summary>args: preference file, device clock in Unix ms. Writes, then quits without an explicit save.</summary>
    [ChildJob("cache-writer")]
    private static int WriteAndQuit(string[] args)
    {
        PreferenceStore.Open(args[0]);
        // Must be set before SetObject below, because the expiry end is computed from the device
        // clock at the moment of writing.
        DeviceClock.Provider = new FakeTimeProvider(DateTimeOffset.FromUnixTimeMilliseconds(long.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture)));
        var cache = new DataCacheLocal();
        cache.Init();
        cache.SetObject("geo", new DataCacheLocalTests.Item { name = "from child", count = 3 }, 1, TIME_UNIT.Days);
        cache.SetLong("big", 1L << 40);
        cache.SetBool("flag", true);
        cache.SetFloat("ratio", 0.25f);
        cache.SetDictionary("counts", new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 });
        // This is the step that gets the values into the file, as the job makes no Save call of
        // its own.
        Application.NotifyQuitting();
        return 0;
    }
}
