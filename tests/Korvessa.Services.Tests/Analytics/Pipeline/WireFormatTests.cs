/*
 * Pins the exact text of the stored batch lists and of the publish requests, so that a change in
 * formatting, key order or escaping shows up as a failed comparison. The first test follows one
 * batch from the "being sent" list through a refused publish and the failed list to its second
 * request; the other starts from a stored list with odd messages. Masked replaces random ids with
 * numbered marks through one shared dictionary, so the same id has the same mark in every text
 * compared. Because numbering follows first appearance, the order of the Masked calls is part of
 * the expected result.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Korvessa.Engine;
using Velgor.Analytics;
using Velgor.BatchProcessor;
using Velgor.Services.Analytics;

namespace Korvessa.Services.Tests;

/// <summary>
/// The exact bytes the pipeline keeps on disk and sends, for a few events that touch every
/// formatting rule: key and name normalisation, reserved keys, escaping, numbers, booleans and
/// the game context. Only the random parts (GUIDs and the hash in "id") are masked, each GUID
/// by its order of first appearance, so the links between the texts stay pinned.
/// </summary>
public sealed partial class WireFormatTests : PipelineFixture
{
    /// <summary>
    /// These keys name data that is already on players' disks. They are spelled out rather than
    /// taken from the client, so a renamed key fails the test.
    /// </summary>
    private const string BeingSentKey = "OnProcessBatchesGoogleVelalyticsEventsBatches";
    private const string FailedKey = "FailedBatchesGoogleVelalyticsEventsBatches";

    // The "being sent" list after three events; the failed list differs only in ownRetriesCount.
    private static readonly string _stored = """
        {"value":[{"itemsToBatch":["{\"attributes\":{\"date\":\"2026-12-27T12:00:00.0000\",\"gone_too\":\"\",\"flag\":\"True\",
        \"ratio\":\"0.1\",\"big\":\"12345678901\",\"score\":\"120\",\"text\":\"quote \\u0022 back \\\\ tab\\t \\u00E9 \\u2603\",
        \"custom_name\":\"x\",\"id\":\"N_G2\",\"price\":\"2.5\",\"client_ts\":\"17983728000000\",\"session_play_time\":\"0\",
        \"total_play_time\":\"0\",\"menu\":\"Shop\",\"level\":\"7\",\"occurence\":\"1\",\"value\":\"1.5\",
        \"name\":\"level_complete\",\"platform\":\"android\",\"app_slug\":\"korvessa\",\"entity_id\":\"velgor.korvessa\",
        \"user_id\":\"user-1\",\"idfa\":\"idfa-1\",\"velgor_device_id\":\"device-1\",\"session_id\":\"G1\",
        \"session_number\":\"1\",\"app_version\":\"1.0.0\",\"app_build\":\"1\",\"analytics_center_version\":\"4.2.2\",
        \"velalytics_version\":\"4.0.8\"}}","{\"attributes\":{\"id\":\"N_G3\",\"date\":\"2026-12-27T12:00:00.0000\",
        \"client_ts\":\"17983728000000\",\"session_play_time\":\"0\",\"total_play_time\":\"0\",\"menu\":\"Shop\",\"level\":\"7\",
        \"occurence\":\"1\",\"value\":\"0\",\"name\":\"tick\",\"platform\":\"android\",\"app_slug\":\"korvessa\",
        \"entity_id\":\"velgor.korvessa\",\"user_id\":\"user-1\",\"idfa\":\"idfa-1\",\"velgor_device_id\":\"device-1\",
        \"session_id\":\"G1\",\"session_number\":\"1\",\"app_version\":\"1.0.0\",\"app_build\":\"1\",
        \"analytics_center_version\":\"4.2.2\",\"velalytics_version\":\"4.0.8\"}}","{\"attributes\":{\"custom_level\":\"4\",
        \"id\":\"N_G4\",\"custom_session_id\":\"mine\",\"date\":\"2026-12-27T12:00:00.0000\",\"client_ts\":\"17983728000000\",
        \"session_play_time\":\"0\",\"total_play_time\":\"0\",\"menu\":\"Shop\",\"level\":\"7\",\"occurence\":\"1\",
        \"value\":\"-3.25\",\"name\":\"fell\",\"platform\":\"android\",\"app_slug\":\"korvessa\",
        \"entity_id\":\"velgor.korvessa\",\"user_id\":\"user-1\",\"idfa\":\"idfa-1\",\"velgor_device_id\":\"device-1\",
        \"session_id\":\"G1\",\"session_number\":\"1\",\"app_version\":\"1.0.0\",\"app_build\":\"1\",
        \"analytics_center_version\":\"4.2.2\",\"velalytics_version\":\"4.0.8\"}}"],"id":"G5","creationTsInSeconds":1798372800,
        "ownRetriesCount":0,"queueRetriesCount":0}]}
        """.ReplaceLineEndings("");

    // The first request; the retried one differs only in batch_retries.
    private static readonly string _body = """
        {"messages":[{"attributes":{"date":"2026-12-27T12:00:00.0000","gone_too":"","flag":"True","ratio":"0.1",
        "big":"12345678901","score":"120","text":"quote \u0022 back \\ tab\t \u00E9 \u2603","custom_name":"x","id":"N_G2",
        "price":"2.5","client_ts":"17983728000000","session_play_time":"0","total_play_time":"0","menu":"Shop","level":"7",
        "occurence":"1","value":"1.5","name":"level_complete","platform":"android","app_slug":"korvessa",
        "entity_id":"velgor.korvessa","user_id":"user-1","idfa":"idfa-1","velgor_device_id":"device-1","session_id":"G1",
        "session_number":"1","app_version":"1.0.0","app_build":"1","analytics_center_version":"4.2.2",
        "velalytics_version":"4.0.8","batch_id":"G5","batch_retries":"0","queue_retries":"0"}},{"attributes":{"id":"N_G3",
        "date":"2026-12-27T12:00:00.0000","client_ts":"17983728000000","session_play_time":"0","total_play_time":"0",
        "menu":"Shop","level":"7","occurence":"1","value":"0","name":"tick","platform":"android","app_slug":"korvessa",
        "entity_id":"velgor.korvessa","user_id":"user-1","idfa":"idfa-1","velgor_device_id":"device-1","session_id":"G1",
        "session_number":"1","app_version":"1.0.0","app_build":"1","analytics_center_version":"4.2.2",
        "velalytics_version":"4.0.8","batch_id":"G5","batch_retries":"0","queue_retries":"0"}},{"attributes":{"custom_level":"4",
        "id":"N_G4","custom_session_id":"mine","date":"2026-12-27T12:00:00.0000","client_ts":"17983728000000",
        "session_play_time":"0","total_play_time":"0","menu":"Shop","level":"7","occurence":"1","value":"-3.25","name":"fell",
        "platform":"android","app_slug":"korvessa","entity_id":"velgor.korvessa","user_id":"user-1","idfa":"idfa-1",
        "velgor_device_id":"device-1","session_id":"G1","session_number":"1","app_version":"1.0.0","app_build":"1",
        "analytics_center_version":"4.2.2","velalytics_version":"4.0.8","batch_id":"G5","batch_retries":"0",
        "queue_retries":"0"}}]}
        """.ReplaceLineEndings("");

    [Fact]
    public void The_stored_batch_lists_and_the_request_bodies_keep_their_exact_bytes()
    {
        using var server = new FakePubSub(TestCertificate.Instance);
        var client = Client(server);
        var hub = Hub(client);
        StepUntil(() => client.Token.AccessToken is not null, what: "the first token");
        // Set after the token has come and before the first event, so the one refusal hits the
        // first request of the batch.
        server.PublishFailuresLeft = 1;
        // The time service's clock runs with the host's; the batch's creation time is pinned.
        BatchClock.Override = static () => 1_798_372_800;
        // These two statics are the game context: each message must carry them as "menu" and
        // "level", also the "tick" event that has no parameters.
        AnalyticsCenter.lastOpenedMenuName = "Shop";
        AnalyticsCenter.lastLevelStarted = 7;

        // Each parameter stands for one rule: null is dropped but an empty string stays, true
        // becomes "True", 0.1f is written as 0.1 without float noise, and the text needs quotes,
        // backslash, tab and non-ASCII characters escaped.
        hub.SendEvent("Level Complete", 1.5f, new Dictionary<string, object?>
        {
            ["Price"] = 2.5d, ["gone"] = null, ["gone too"] = "", ["Flag"] = true, ["Ratio"] = 0.1f, ["Big"] = 12345678901L,
            ["Score"] = 120, ["name"] = "x", ["Text"] = "quote \" back \\ tab\t é ☃",
        });
        hub.SendEvent("tick", 0);
        // Both keys clash with fields the pipeline fills in. They become custom_level and
        // custom_session_id, and the context's level 7 and the real session id stay as they are.
        hub.SendEvent("Fell", -3.25f, new Dictionary<string, object?> { ["level"] = 4, ["Session_ID"] = "mine" });
        StepUntil(() => hub.PendingCount == 0 && client.PendingCount == 0, what: "the queues drained");
        // Stored lists reach the disk only every so many frames; one frame more than that interval
        // makes sure a flush has happened before the file is read.
        StepFrames(BatchManager<string>.FramesBetweenFlushes + 1);

        // Shared by all the Masked calls below. The first text fixes the numbers: the session is
        // G1, the three messages are G2 to G4 and the batch is G5; later texts must use the same
        // ids to match.
        var masks = new Dictionary<string, string>();
        var beingSent = Masked(StoredOnDisk(BeingSentKey), masks);

        // The first publish fails: the batch is stored as failed with one retry, then sent again.
        Clock.Advance(TimeSpan.FromSeconds(5));
        // The 5 s end the window, the only publish is refused, and the batch moves to the failed
        // list, where ownRetriesCount goes from 0 to 1.
        StepUntil(() => client.EventBatches!.FailedCount == 1, what: "the failed publish");
        StepFrames(BatchManager<string>.FramesBetweenFlushes + 1);
        var failed = Masked(StoredOnDisk(FailedKey), masks);
        // Regaining focus starts a retry pass, so the failed batch goes out without another batch
        // having to succeed first.
        Application.SetFocus(false);
        Application.SetFocus(true);
        StepUntil(() => server.Read(s => s.Events.Count) == 3, seconds: 10, what: "the retried batch");
        // The server keeps the refused request's body too, so two bodies are expected although
        // only three events were accepted.
        var bodies = server.Read(s => s.EventBodies.ToList()).Select(b => Masked(b, masks)).ToList();

        // Whole texts are compared, so attribute order counts as well. client_ts is in
        // ten-thousandths of a second: 1798372800 * 10000 = 17983728000000, the same moment as
        // creationTsInSeconds.
        Assert.Equal(_stored, beingSent);
        Assert.Equal(_stored.Replace("\"ownRetriesCount\":0", "\"ownRetriesCount\":1", StringComparison.Ordinal), failed);
        Assert.Equal([_body, _body.Replace("\"batch_retries\":\"0\"", "\"batch_retries\":\"1\"", StringComparison.Ordinal)], bodies);
    }

    [Fact]
    public void Stored_messages_of_other_shapes_are_rewritten_or_skipped_with_their_exact_bytes()
    {
        // An older message carrying batch fields and a non-ASCII text, a damaged one, an own one
        // and one with no attributes, as an earlier run stored them.
        DataCache.SetString(FailedKey, """
            {"value":[{"itemsToBatch":["{\"attributes\":{\"name\":\"älter \\u0022x\\u0022\",\"batch_id\":\"old\",\"value\":\"1\"}}",
            "not json","{\"attributes\":{\"a\":\"1\"}}","{\"attributes\":{}}"],"id":"stored-1","creationTsInSeconds":1798372000,
            "ownRetriesCount":2,"queueRetriesCount":1}]}
            """.ReplaceLineEndings(""));
        using var server = new FakePubSub(TestCertificate.Instance);
        var client = Client(server);
        // The hub is not needed by name here: building it sets the client going, and the stored
        // batch is the only thing to send.
        Hub(client);
        StepUntil(() => client.Token.AccessToken is not null, what: "the first token");
        // A retry pass begins on focus regain; one that began before the token came may still run.
        for (var attempt = 0; server.Read(s => s.Events.Count) < 3; attempt++)
        {
            // Each attempt runs at most 40 frames, so a batch that never arrives ends the test
            // with an error instead of an endless loop.
            if (attempt == 40) throw new TimeoutException("the stored batch was not sent in time.");
            Application.SetFocus(false);
            Application.SetFocus(true);
            for (var frame = 0; frame < 40 && server.Read(s => s.Events.Count) < 3; frame++)
            {
                // The short sleep gives the request threads real time to work; stepping frames
                // alone could use up the attempts before an answer arrives.
                EngineLoop.Step(1f / 60f);
                Thread.Sleep(1);
            }
        }

        // Tries made before the token came are counted in the retry fields: those counts are masked.
        var body = Retries().Replace(server.Read(s => s.EventBodies.Single()), "\"$1\":\"R\"");
        // Four stored messages give three sent ones, because "not json" is skipped. The old
        // batch_id gives way to the batch's own id and moves behind "value", the raw ä is now
        // escaped, and the message without attributes still goes out with the three batch fields.
        Assert.Equal("""
            {"messages":[{"attributes":{"name":"\u00E4lter \u0022x\u0022","value":"1","batch_id":"stored-1","batch_retries":"R",
            "queue_retries":"R"}},{"attributes":{"a":"1","batch_id":"stored-1","batch_retries":"R","queue_retries":"R"}},
            {"attributes":{"batch_id":"stored-1","batch_retries":"R","queue_retries":"R"}}]}
            """.ReplaceLineEndings(""), body);
    }

    /// <summary>The text under the key as the preference file on disk holds it.</summary>
    private static string StoredOnDisk(string key)
    {
        // Reads the file and not the cache, so a value that has not been flushed yet makes
        // GetProperty throw. GetString removes one level of JSON escaping, which leaves the stored
        // list's own text.
        using var file = JsonDocument.Parse(File.ReadAllBytes(PreferenceStore.FilePath));
        return file.RootElement.GetProperty("strings").GetProperty(key).GetString()!;
    }

    private string Masked(string text, Dictionary<string, string> masks)
    {
        // The number before an id goes first, since its pattern needs the 32 hex digits that the
        // last step replaces. The session is masked before the other ids so that it becomes G1,
        // although a message id stands earlier in the text.
        text = HashPart().Replace(text, "N_");
        var session = Sessions.SessionId!;
        text = text.Replace(session, Mask(session, masks), StringComparison.Ordinal);
        return Guid32().Replace(text, m => Mask(m.Value, masks));
    }

    private static string Mask(string guid, Dictionary<string, string> masks)
    {
        // The count is read before the new entry is added, so the first id gets G1, the next G2,
        // and a known id gets its old mark back.
        if (!masks.TryGetValue(guid, out var mask)) masks[guid] = mask = "G" + (masks.Count + 1);
        return mask;
    }

    /// <summary>
    /// The lookahead matches the number only when an id follows and leaves the id itself in place:
    /// digits, "_" and an id turn into "N_" and the id.
    /// </summary>
    [GeneratedRegex(@"\d+_(?=[0-9a-f]{32})")]
    private static partial Regex HashPart();

    /// <summary>
    /// The captured name goes back in as $1, so both fields keep their own name and only the count
    /// is masked.
    /// </summary>
    [GeneratedRegex("\"(batch_retries|queue_retries)\":\"\\d+\"")]
    private static partial Regex Retries();

    /// <summary>
    /// Needs 32 lowercase hex digits in a row, so shorter runs such as the 14 digits of client_ts
    /// are left alone.
    /// </summary>
    [GeneratedRegex("[0-9a-f]{32}")]
    private static partial Regex Guid32();
}
