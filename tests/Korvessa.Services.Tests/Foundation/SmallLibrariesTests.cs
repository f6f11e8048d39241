/*
 * Tests the small helpers that the services share: the logger and its severity filter, the object
 * pools, the dictionary, JSON and culture extensions, and the type search by reflection. The
 * logger tests read what was printed through a log capture; the others call the helpers directly
 * and compare results. No frames are stepped and no locator is started, so each test stands alone.
 */
using System.Globalization;
using Korvessa.Engine;
using Velgor.Extensions;
using Velgor.Logging;
using Velgor.Pooling;
using Velgor.Reflection;

namespace Korvessa.Services.Tests;

public sealed class VelLoggerTests
{
    private readonly VelLogger _logger = new();

    [Fact]
    public void Only_errors_and_exceptions_print_with_the_emitter_prefix()
    {
        using var log = Log.Capture();
        _logger.LogVerbose("X", "v");
        _logger.LogInfo("X", "i");
        _logger.LogDebug("X", "d");
        _logger.LogWarning("X", "w");
        _logger.LogError("X", "m");
        _logger.LogException("X", "boom");
        _logger.LogError("", "empty id");

        // Seven calls were made; the four below error severity are dropped, and an empty emitter
        // id is still printed, as "[]".
        Assert.Equal(3, log.Entries.Count);
        Assert.Equal(new LogEntry(LogLevel.Error, "[X] m"), log.Entries[0]);
        Assert.Equal(LogLevel.Exception, log.Entries[1].Level);
        Assert.StartsWith("System.Exception: [X] boom", log.Entries[1].Message);
        Assert.Equal("[] empty id", log.Entries[2].Message);
        Assert.Equal(LogSeverity.ERROR, _logger.GetEmitterSeverity("X"));
    }

    [Fact]
    public void The_shipped_settings_load_and_do_not_lower_the_filter()
    {
        var settings = VelLoggerSettings.GetSettings()!;
        Assert.Contains(settings.LogEmitterSettings, s => s.LogEmitterId == "DataCache");
        // The settings do hold an entry for this emitter, yet a warning stays filtered out and
        // only an error passes.
        Assert.False(settings.ShouldLog("DataCache", LogSeverity.WARNING));
        Assert.True(settings.ShouldLog("DataCache", LogSeverity.ERROR));
    }
}

public sealed class PoolsAndExtensionsTests
{
    [Fact]
    public void A_pool_makes_items_on_demand_and_hands_back_the_returned_one_cleared()
    {
        // The cleaning function returns the list it was given, so identity survives a round trip
        // through the pool while the content does not.
        var pool = new GenericPool<List<int>>(l => { l.Clear(); return l; }, 4);
        var item = pool.GetOne();
        item.Add(1);
        pool.ReturnOne(item);
        Assert.Same(item, pool.GetOne());
        Assert.Empty(item);
        // The call two lines up took the only idle item, so the pool has to make a new one.
        Assert.NotSame(item, pool.GetOne());
    }

    [Fact]
    public void Pools_survive_use_from_many_threads()
    {
        var pool = new DictPool<string, object?>(8, 4);
        Parallel.For(0, 2000, i =>
        {
            var d = pool.GetOne();
            d["k"] = i;
            pool.ReturnOne(d);
        });
        // How many dictionaries were made depends on how many iterations overlapped, so only a
        // range can be checked. At least one must be idle, since every iteration returns what it
        // took.
        Assert.InRange(pool.IdleCount, 1, 64);
        Assert.Empty(pool.GetOne());
    }

    [Fact]
    public void Copies_and_merges()
    {
        var pool = new DictPool<string, int>(8, 4);
        Assert.Empty(pool.GetCopyOf(null));
        var source = new Dictionary<string, int> { ["a"] = 1 };
        var copy = pool.GetCopyOf(source);
        Assert.Equal(source, copy);
        Assert.NotSame(source, copy);

        var d = new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 };
        // With replace false the existing "a" keeps 1 and only "c" is added; with replace true
        // below, "a" becomes 9.
        d.Add(new Dictionary<string, int> { ["a"] = 9, ["c"] = 3 }, replace: false);
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2, ["c"] = 3 }, d);
        d.Add(new Dictionary<string, int> { ["a"] = 9 }, replace: true);
        Assert.Equal(9, d["a"]);
    }

    [Theory]
    [InlineData("fr-FR")]
    [InlineData("de-DE")]
    [InlineData("ar-SA")]
    public void Wire_texts_use_the_invariant_culture_whatever_the_device_language(string culture)
    {
        // The culture belongs to the running thread, which later tests may reuse, so it is
        // restored in the finally block even when an assert fails.
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            Assert.Equal("1.5", 1.5f.ToStringInvariantCulture());
            Assert.Equal("True", true.ToStringInvariantCulture());
            Assert.Equal("-12000", (-12000).ToStringInvariantCulture());
            // Values become JSON strings, 0.25f giving "0.25" where a French or German culture
            // would write a comma, and the null entry is left out.
            var json = new Dictionary<string, object?> { ["f"] = 0.25f, ["s"] = "x", ["none"] = null, ["d"] = 2.5 }.ConvertToSafeStringJSON()!;
            Assert.Equal("{\"f\":\"0.25\",\"s\":\"x\",\"d\":\"2.5\"}", json.ToJsonString());
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Json_conversion_leaves_out_nulls_and_null_dictionaries()
    {
        // The casts give the null a static type, which the compiler needs to find the extension
        // method; the call itself is legal on null.
        Assert.Null(((Dictionary<string, object?>?)null).ConvertToSafeStringJSON());
        Assert.Null(((Dictionary<string, int>?)null).ConvertToJson());
        Assert.Equal("{\"a\":1,\"b\":\"t\"}", new Dictionary<string, object?> { ["a"] = 1, ["b"] = "t", ["c"] = null }.ConvertToJson()!.ToJsonString());
        // An empty array gives null here, whereas LINQ's own Last would throw.
        Assert.Null(Array.Empty<string>().Last());
        Assert.Equal(3, new[] { 1, 2, 3 }.Last());
    }

    /// <summary>
    /// Arrays and lists are judged by their element type: List&lt;List&lt;int&gt;&gt; passes
    /// because int does, while object[] fails just as object does.
    /// </summary>
    [Theory]
    [InlineData(typeof(int), true)]
    [InlineData(typeof(string), true)]
    [InlineData(typeof(List<float>), true)]
    [InlineData(typeof(List<List<int>>), true)]
    [InlineData(typeof(string[]), true)]
    [InlineData(typeof(object[]), false)]
    [InlineData(typeof(Dictionary<int, int>), false)]
    [InlineData(typeof(Velgor.MainThreadExecutor), true)]
    [InlineData(typeof(object), false)]
    public void Engine_serialised_types(Type type, bool expected) => Assert.Equal(expected, type.IsEngineSerialized());

    [Fact]
    public void Reflection_finds_concrete_types_in_the_named_assemblies_only()
    {
        // An unknown assembly name yields an empty result instead of an exception.
        Assert.Empty(TypeReflection.GetInstances<ILogEmitter>("NoSuchAssembly"));
        var emitters = TypeReflection.GetTypesThatImplementsInterface<ILogEmitter>().ToList();
        Assert.Contains(typeof(Velgor.DataCacheLocalNS.DataCacheLocal), emitters);
        // The abstract client is left out of the type search, while asking for instances of it
        // below yields a concrete subclass.
        Assert.DoesNotContain(typeof(Velgor.Networking.AbstractApiClient), emitters);
        Assert.Contains(TypeReflection.GetInstances<Velgor.Networking.AbstractApiClient>("Korvessa.Services"), c => c is Networking.BasicApiClient);
    }
}
