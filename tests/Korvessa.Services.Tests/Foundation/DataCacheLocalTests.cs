using System.Text.Json;
using Korvessa.Engine;
using Microsoft.Extensions.Time.Testing;
using Velgor.DataCacheLocalNS;
using Velgor.Utils;

namespace Korvessa.Services.Tests;

public sealed class DataCacheLocalTests : FoundationTestBase
{
    private DataCacheLocal cache;

    public DataCacheLocalTests()
    {
        cache = new DataCacheLocal();
        cache.Init();
    }

    /// <summary>What a later run sees: the store re-read from disk and a fresh cache object.</summary>
    private void Restart()
    {
        cache.Save();
        PreferenceStore.Unload();
        PreferenceStore.Open(PrefsFile);
        cache = new DataCacheLocal();
        cache.Init();
    }

    public sealed class Item
    {
        public string name = "";
        public int count;
    }

    [Fact]
    public void Stored_forms_are_the_documented_ones()
    {
        cache.SetBool("b", true);
        cache.SetLong("l", -9_000_000_000L);
        cache.SetObject("o", new Item { name = "x", count = 2 });
        cache.SetDictionary("d", new Dictionary<int, string> { [3] = "c", [1] = "a" });

        Assert.Equal(1, PreferenceStore.GetInt("b"));
        Assert.Equal("-9000000000", PreferenceStore.GetString("l"));
        Assert.Equal("{\"value\":{\"name\":\"x\",\"count\":2}}", PreferenceStore.GetString("o"));
        Assert.Equal("{\"keys\":[3,1],\"values\":[\"c\",\"a\"]}", PreferenceStore.GetString("d"));
        Assert.Equal(["b", "l", "o", "d"], cache.GetSavedKeys());
    }

    [Fact]
    public void Values_written_in_one_run_read_back_in_the_next()
    {
        var item = new Item { name = "kept", count = 7 };
        cache.SetInt("i", 5);
        cache.SetFloat("f", 2.5f);
        cache.SetString("s", "text");
        cache.SetLong("l", 5);
        cache.SetObject("o", item);
        Assert.Same(item, cache.GetObject<Item>("o")); // this run: the very object

        Restart();

        Assert.True(cache.HasDataKey("i"));
        Assert.Equal((5, 2.5f, "text", 5L), (cache.GetInt("i"), cache.GetFloat("f"), cache.GetString("s"), cache.GetLong("l")));
        var first = cache.GetObject<Item>("o")!;
        var second = cache.GetObject<Item>("o")!;
        Assert.NotSame(first, second);
        Assert.Equal(("kept", 7), (second.name, second.count));
        Assert.Contains("o", cache.GetSavedKeys());
    }

    [Fact]
    public void Reads_of_absent_keys_give_the_defaults()
    {
        Assert.Equal(0, cache.GetInt("none"));
        Assert.Equal(7, cache.GetInt("none", 7));
        Assert.Equal("", cache.GetString("none"));
        Assert.Null(cache.GetString("none", null));
        Assert.Equal(0L, cache.GetLong("none"));
        Assert.Equal(9L, cache.GetLong("none", 9));
        Assert.Null(cache.GetObject<Item>("none"));
        Assert.Null(cache.GetDictionary<int, string>("none"));
        Assert.False(cache.GetBool("none"));
        Assert.True(cache.GetBool("none", true));
    }

    [Fact]
    public void Expiry_is_exclusive_at_the_stored_end()
    {
        cache.SetObject("geo", new Item { name = "x" }, 1, TIME_UNIT.Days);
        cache.SetInt("n", 3, 90, TIME_UNIT.Seconds);
        var end = cache.GetLong("geo_date");
        Assert.Equal(Clock.GetUtcNow().ToUnixTimeMilliseconds() + 86_400_000L, end);

        Clock.Advance(TimeSpan.FromMilliseconds(86_400_000 - 1));
        Assert.NotNull(cache.GetTemporaryObject<Item>("geo"));
        Clock.Advance(TimeSpan.FromMilliseconds(1)); // now == end: expired
        Assert.Null(cache.GetTemporaryObject<Item>("geo"));
        Assert.Equal(-1, cache.GetTemporaryInt("n", -1));
        Assert.Equal(0, cache.GetTemporaryInt("n"));
        Assert.NotEqual("", PreferenceStore.GetString("geo")); // the value stays stored
    }

    [Fact]
    public void Temporary_reads_without_an_end_or_without_a_value_answer_the_default()
    {
        cache.SetInt("plain", 4);
        Assert.Equal(7, cache.GetTemporaryInt("plain", 7));

        cache.SetFloat("f", 1f, 1, TIME_UNIT.Hours);
        cache.DeleteKey("f");
        Assert.Equal(2.5f, cache.GetTemporaryFloat("f", 2.5f));
        Assert.True(PreferenceStore.HasKey("f_date")); // DeleteKey leaves the end
        Assert.Contains("f_date", cache.GetSavedKeys());
    }

    [Theory]
    [InlineData(10, 32, 32)]
    [InlineData(40, 32, 40)]
    public void Save_keeps_the_largest_entry_count_as_the_capacity_hint(int entries, int storedHint, int expected)
    {
        PreferenceStore.SetInt(DataCacheLocal.CACHE_AVERAGE_COUNT, storedHint);
        for (var i = 0; i < entries; i++) cache.SetLong("k" + i, i);
        cache.Save();
        Assert.Equal(expected, PreferenceStore.GetInt(DataCacheLocal.CACHE_AVERAGE_COUNT));
    }

    [Fact]
    public void The_key_index_reaches_its_own_entry_only_at_a_later_save()
    {
        cache.SetInt("a", 1);
        cache.Save();
        var stored = JsonDocument.Parse(PreferenceStore.GetString(DataCacheLocal.CACHE_KEYS_KEY)).RootElement.GetProperty("value");
        Assert.Equal(["a", "DATACACHE_KEYS_COUNT"], stored.EnumerateArray().Select(e => e.GetString()));

        cache.SetInt("b", 2); // the next save that writes the index carries its own key too
        cache.Save();
        stored = JsonDocument.Parse(PreferenceStore.GetString(DataCacheLocal.CACHE_KEYS_KEY)).RootElement.GetProperty("value");
        Assert.Equal(["a", "DATACACHE_KEYS_COUNT", "DataCache_Keys", "b"], stored.EnumerateArray().Select(e => e.GetString()));
    }

    [Fact]
    public void DeleteDataCache_removes_entries_their_ends_the_hint_and_the_index()
    {
        cache.SetString("s", "v", 1, TIME_UNIT.Minutes);
        cache.Save();
        cache.DeleteDataCache();

        foreach (var key in new[] { "s", "s_date", "DATACACHE_KEYS_COUNT", "DataCache_Keys" }) Assert.False(PreferenceStore.HasKey(key), key);
        Assert.Empty(cache.GetSavedKeys());
        Restart();
        Assert.False(PreferenceStore.HasKey("s"));
    }

    [Fact]
    public void Focus_loss_flushes_the_store_to_disk()
    {
        cache.SetInt("flushed", 1);
        Assert.False(File.Exists(PrefsFile));
        Application.SetFocus(false);
        Assert.Contains("flushed", File.ReadAllText(PrefsFile));
    }

    [Theory]
    [InlineData("12x")]
    [InlineData("99999999999999999999")]
    public void A_stored_long_that_does_not_parse_is_logged_and_read_as_the_default(string text)
    {
        PreferenceStore.SetString("bad", text);
        using var log = Log.Capture();
        Assert.Equal(6L, cache.GetLong("bad", 6));
        Assert.Equal(0L, cache.GetTemporaryLong("x")); // no end stored: default, no message
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("[DataCache] ", StringComparison.Ordinal) && e.Message.Contains(text));
    }

    [Fact]
    public void A_stored_object_that_does_not_parse_is_logged_and_read_as_the_default()
    {
        PreferenceStore.SetString("o", "{\"value\":{\"count\":\"many\"}");
        using var log = Log.Capture();
        var fallback = new Item();
        Assert.Same(fallback, cache.GetObject("o", fallback));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Bool_written_is_an_int_and_dictionary_repeats_keep_the_later_value()
    {
        cache.SetBool("k", true);
        Assert.Equal(1, cache.GetInt("k"));
        PreferenceStore.SetString("d", "{\"keys\":[\"a\",\"a\"],\"values\":[1,2]}");
        Assert.Equal(2, cache.GetDictionary<string, int>("d")!["a"]);
    }
}

public sealed class DataCacheAcrossProcessesTests : FoundationTestBase
{
    [Fact]
    public void What_a_quitting_process_wrote_is_read_back_with_its_expiry_boundary()
    {
        var start = Clock.GetUtcNow().ToUnixTimeMilliseconds();
        var (code, output) = ChildProcess.Run(typeof(DataCacheAcrossProcessesTests).Assembly, "cache-writer", PrefsFile, start.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(code == 0, output);

        PreferenceStore.Unload();
        PreferenceStore.Open(PrefsFile);
        var cache = new DataCacheLocal();
        cache.Init();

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
        DeviceClock.Provider = new FakeTimeProvider(DateTimeOffset.FromUnixTimeMilliseconds(long.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture)));
        var cache = new DataCacheLocal();
        cache.Init();
        cache.SetObject("geo", new DataCacheLocalTests.Item { name = "from child", count = 3 }, 1, TIME_UNIT.Days);
        cache.SetLong("big", 1L << 40);
        cache.SetBool("flag", true);
        cache.SetFloat("ratio", 0.25f);
        cache.SetDictionary("counts", new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 });
        Application.NotifyQuitting();
        return 0;
    }
}
