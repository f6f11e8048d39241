/*
 * Checks what an event looks like when a provider receives it: name and parameter keys normalised,
 * reserved keys moved aside, the hub's own entries added. The constructor starts a hub with one
 * recording provider and then clears what start-up delivered. Tests go through Send, which sends
 * one event, pumps the environment and returns the one item that arrived, or they call the hub or
 * StringHarmonization directly. The context fields of AnalyticsCenter are static, so tests that
 * depend on them set them first.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Korvessa.Engine;
using Velgor.Analytics;

namespace Korvessa.Services.Tests;

public sealed class NormalizationTests : IDisposable
{
    private readonly AnalyticsTestEnvironment _env = new();
    private readonly RecordingProvider _provider = new("P");
    private readonly AnalyticsCenter _hub;

    public NormalizationTests()
    {
        _hub = _env.CreateHub(_env.StartSessions(), _provider);
        _hub.Init();
        _env.Pump();
        _provider.Received.Clear();
    }

    public void Dispose() => _env.Dispose();

    private ReceivedItem Send(string key, Dictionary<string, object?>? parameters = null)
    {
        // Clearing first lets Single() prove that this call delivered exactly one event; otherwise
        // a second Send in one test would find two.
        _provider.Received.Clear();
        _hub.SendEvent(key, 1, parameters, ["P"]);
        _env.Pump();
        return _provider.Events.Single();
    }

    /// <summary>
    /// A null result means the name needs no change. Only a blank or a capital from A to Z triggers
    /// the rewrite: "Élan" has neither, while the V in "ÉlanVital" triggers it and the É is then
    /// lowered too.
    /// </summary>
    [Theory]
    [InlineData("LevelComplete:LevelIdx", "levelcomplete:levelidx")]
    [InlineData("two words", "two_words")]
    [InlineData("lose_focus", null)]
    [InlineData("session_start", null)]
    [InlineData("Élan", null)]
    [InlineData("Élan Vital", "élan_vital")]
    [InlineData("ÉlanVital", "élanvital")]
    [InlineData("", null)]
    public void Names_with_a_blank_or_an_ascii_capital_are_lower_cased_with_underscores(string name, string? expected)
    {
        Assert.Equal(expected, StringHarmonization.HarmonizeString(name));
    }

    [Fact]
    public void The_event_name_reaches_the_providers_normalised()
    {
        Assert.Equal("levelcomplete:levelidx", Send("LevelComplete:LevelIdx").Key);
        // HarmonizeString gives null here, so the hub has to fall back to the name as sent.
        Assert.Equal("Élan", Send("Élan").Key);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Keys_differing_only_in_case_end_as_one_key_with_the_value_of_the_capitalised_one(bool capitalsFirst)
    {
        // Both insertion orders are tried because the renamed "Unit Count" lands on a key that may
        // already exist, and it has to win either way.
        var parameters = capitalsFirst
            ? new Dictionary<string, object?> { ["Unit Count"] = "caps", ["unit_count"] = "lower" }
            : new Dictionary<string, object?> { ["unit_count"] = "lower", ["Unit Count"] = "caps" };

        var received = Send("e", parameters).Parameters!;

        Assert.Equal("caps", received["unit_count"]);
        Assert.DoesNotContain("Unit Count", received.Keys);
    }

    [Fact]
    public void Every_reserved_key_moves_to_custom_and_the_hub_context_is_added()
    {
        AnalyticsCenter.lastLevelStarted = 4;
        AnalyticsCenter.lastOpenedMenuName = "Shop";
        AnalyticsCenter.lastModeNameStarted = "Campaign";
        // Adds "Level" to the reserved keys because it becomes one only after lower-casing, which
        // shows that lower-casing runs before the move.
        var reserved = EventParametersKeys.EVENT_RESERVED_KEYS.ToDictionary(k => k, object? (k) => "caller " + k);
        reserved["Level"] = "caller Level";

        var received = Send("e", reserved).Parameters!;

        foreach (var key in EventParametersKeys.EVENT_RESERVED_KEYS.Except(["level"]))
        {
            Assert.Equal("caller " + key, received["custom_" + key]);
        }

        // "Level" was lower-cased first, then moved aside, replacing the caller's "level".
        Assert.Equal("caller Level", received["custom_level"]);
        Assert.Equal(4, received["level"]);
        Assert.Equal("Shop", received["menu"]);
        Assert.Equal("Campaign", received["mode"]);
    }

    [Fact]
    public void Context_entries_are_left_out_while_the_context_is_empty()
    {
        // Each field has its own empty value: -1, an empty string and null.
        AnalyticsCenter.lastLevelStarted = -1;
        AnalyticsCenter.lastOpenedMenuName = "";
        AnalyticsCenter.lastModeNameStarted = null;

        var received = Send("e").Parameters!;

        Assert.DoesNotContain("level", received.Keys);
        Assert.DoesNotContain("menu", received.Keys);
        Assert.DoesNotContain("mode", received.Keys);
    }

    [Fact]
    public void A_null_parameter_is_dropped_and_an_empty_string_stays()
    {
        var received = Send("e", new Dictionary<string, object?> { ["Gone"] = null, ["empty"] = "" }).Parameters!;

        Assert.DoesNotContain("gone", received.Keys);
        Assert.DoesNotContain("Gone", received.Keys);
        Assert.Equal("", received["empty"]);
    }

    [Theory]
    [InlineData(64, true)]
    [InlineData(65, false)]
    public void At_most_64_parameters_are_accepted(int count, bool delivered)
    {
        using var log = Log.Capture();
        _provider.Received.Clear();

        // The limit counts the caller's own parameters: 64 pass although the hub adds entries such
        // as id and date. With 65 the exception does not reach this caller; it is logged and the
        // event dropped.
        _hub.SendEvent("many", 1, Enumerable.Range(0, count).ToDictionary(i => "k" + i, object? (i) => i), ["P"]);
        _env.Pump();

        Assert.Equal(delivered ? 1 : 0, _provider.Events.Count());
        Assert.Equal(delivered ? 0 : 1, log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains(nameof(ArgumentException))));
    }

    [Fact]
    public void Occurrences_count_per_normalised_name_and_continue_across_a_restart()
    {
        // Both spellings share the counter of wheel_spin, giving 1 and 2. It is kept in
        // PreferenceStore, so the send after the restart gets 3.
        Assert.Equal(1, Send("Wheel Spin").Parameters!["occurence"]);
        Assert.Equal(2, Send("wheel_spin").Parameters!["occurence"]);
        Assert.Equal(1, Send("other").Parameters!["occurence"]);

        _env.Restart();

        Assert.Equal(3, Send("Wheel Spin").Parameters!["occurence"]);
        Assert.Equal(3, PreferenceStore.GetInt("event_occurence_wheel_spin"));
    }

    [Fact]
    public void Date_and_client_timestamp_describe_the_same_instant_in_their_fixed_formats()
    {
        var received = Send("e").Parameters!;

        // The fake clock stands at 2026-03-14 09:26:53.589 UTC.
        Assert.Equal("2026-03-14T09:26:53.5890", received["date"]);
        // Unix seconds 1773480413 followed directly by the four fraction digits 5890.
        Assert.Equal("17734804135890", received["client_ts"]);
        // The text carries no offset; without AssumeUniversal it would be read in the machine's
        // local zone.
        var date = DateTimeOffset.ParseExact((string)received["date"]!, "yyyy-MM-dd'T'HH:mm:ss.ffff", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal);
        Assert.Equal(date.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture) + "5890", received["client_ts"]);
    }

    [Fact]
    public void Ids_are_a_number_and_a_guid_and_differ_within_one_tick()
    {
        // The test does not move the clock between the sends, so an id made from the time alone
        // could repeat.
        var first = (string)Send("e").Parameters!["id"]!;
        var second = (string)Send("e").Parameters!["id"]!;

        Assert.Matches(new Regex("^[0-9]+_[0-9a-f]{32}$"), first);
        Assert.NotEqual(first, second);
    }

    [Fact]
    public void Play_times_come_from_the_session_tracker()
    {
        _env.Clock.Advance(TimeSpan.FromSeconds(42.7));

        var received = Send("e").Parameters!;

        // The fraction is cut off: 42.7 gives 42, where rounding would give 43.
        Assert.Equal(42, received["session_play_time"]);
        Assert.Equal(42, received["total_play_time"]);
    }

    [Fact]
    public void A_reserved_key_step_on_its_own_moves_exactly_the_listed_keys()
    {
        // "menu" moves to custom_menu and replaces the 0 there with 1. "Menu" stays, because this
        // step compares keys exactly.
        var parameters = new Dictionary<string, object?> { ["menu"] = 1, ["Menu"] = 2, ["custom_menu"] = 0, ["other"] = 3 };

        StringHarmonization.RenameForbiddenKeysFor("e", parameters, ["menu"], "Test");

        Assert.Equal(new Dictionary<string, object?> { ["Menu"] = 2, ["custom_menu"] = 1, ["other"] = 3 }, parameters);
        // ParameterKeys is static and outlives the call, so no caller key may remain in it.
        Assert.All(StringHarmonization.ParameterKeys, Assert.Null);
    }
}
