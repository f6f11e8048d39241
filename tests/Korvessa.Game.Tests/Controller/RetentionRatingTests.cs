/*
 * The tests bring the game to a state where the rating prompt may appear, then close one gate,
 * answer the prompt or change the review settings, and check what was opened, tracked and saved.
 * StartPastEveryGate builds that state and Answer clicks the single open message. Store pages are
 * not opened: the link opener is replaced by one that collects addresses in a list. The clock, the
 * opener and the application version are static, so the constructor and field initializers keep or
 * replace them and Dispose puts them back.
 */
using Korvessa.Engine;
using Microsoft.Extensions.Time.Testing;
using Velgor.Services.ExternalServices.GDPR;
using Velgor.Utils;

namespace Korvessa.Game.Tests;

/// <summary>The rating prompt in the game scene on a fake clock in a zone ahead of UTC: its gates, the answers, the review flow and the store page.</summary>
public sealed class RetentionRatingTests : GameSceneFixture, IDisposable
{
    private static readonly DateTime _start = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(_start));
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the opener from before the
    /// replacement.
    /// </summary>
    private readonly Action<string> _previousOpener = URLLinkBehaviour.Opener;
    private readonly string _previousVersion = Application.version;
    private readonly List<string> _opened = [];

    public RetentionRatingTests()
    {
        // Nine hours ahead of UTC: a gate read on the wrong clock opens or closes hours early.
        _clock.SetLocalTimeZone(TestTimeZones.NineAhead);
        DeviceClock.Provider = _clock;
        URLLinkBehaviour.Opener = _opened.Add;
    }

    /// <summary>
    /// Runs in place of the fixture's Dispose through the interface named again on the class, and
    /// calls it last. Without the restoring, a later test would inherit the fake time, the
    /// collecting opener or a changed version.
    /// </summary>
    public new void Dispose()
    {
        DeviceClock.Provider = TimeProvider.System;
        URLLinkBehaviour.Opener = _previousOpener;
        Application.version = _previousVersion;
        base.Dispose();
    }

    /// <summary>Installed 20 minutes before the start, past the onboarding, never asked; the run is 4 minutes old and online.</summary>
    private void StartPastEveryGate(Action<KVSave>? change = null)
    {
        // With the 4 minutes added after the start, the game counts as installed 24 minutes ago
        // when a test begins.
        var save = new KVSave { InstallTime = _start.AddMinutes(-20) };
        save.CampaignProgression.Onboarding = false;
        save.CampaignProgression.CurrentLevel = 3;
        change?.Invoke(save);
        WriteSave(save);
        StartGame();
        // Advanced only after the game has started, so that the run itself is 4 minutes old;
        // moving the clock earlier would age the installation but not the run.
        _clock.Advance(TimeSpan.FromMinutes(4));
        Reachability.Override = NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    private DateTime UtcNow => _clock.GetUtcNow().UtcDateTime;

    /// <summary>
    /// Fails unless exactly one message is open, so it also proves that a prompt appeared. Two
    /// frames follow the click to let its consequences run before the test looks at them.
    /// </summary>
    private static void Answer(bool yes)
    {
        var message = Assert.Single(OpenMessages());
        (yes ? message.AcceptButton : message.DeclineButton)!.onClick.Invoke();
        EngineLoop.Step(Frame);
        EngineLoop.Step(Frame);
    }

    /// <summary>
    /// Parsed again from the file at each read, so it shows what was written and not what the
    /// running game merely holds in memory.
    /// </summary>
    private KVSave SavedOnDisk => JSONUtils.FromJson<KVSave>(File.ReadAllText(SavePath))!;

    /// <summary>
    /// Each action closes one gate on the running game and leaves the others open. The values sit
    /// close to the limits: the clock goes back one minute to turn a 4 minute run into 3, and 24
    /// hours less one minute gives 23 hours 59. Going back needs AdjustTime, because the fake clock
    /// does not advance by a negative span.
    /// </summary>
    public static TheoryData<string, Action<RetentionRatingTests>> ClosedGates => new()
    {
        { "accepted for this version", t => t.Save.LastReviewedVersion = Application.version },
        { "installed 15 minutes ago", t => t.Save.InstallTime = t.UtcNow.AddMinutes(-15) },
        { "running 3 minutes", t => t._clock.AdjustTime(t._clock.GetUtcNow().AddMinutes(-1)) },
        { "resumed 2 minutes ago", t => t.ResumedAgo(TimeSpan.FromMinutes(2)) },
        { "asked 23 hours 59 ago", t => t.Save.LastReviewTime = t.UtcNow.AddHours(-24).AddMinutes(1) },
        { "offline", _ => Reachability.Override = NetworkReachability.NotReachable },
    };

    /// <summary>
    /// The pause and resume happen at the current instant, and the clock then moves on, which
    /// leaves the resume the given span in the past.
    /// </summary>
    private void ResumedAgo(TimeSpan ago)
    {
        Application.SetPaused(true);
        Application.SetPaused(false);
        _clock.Advance(ago);
    }

    [Fact]
    public void Past_every_gate_the_prompt_asks_whether_the_player_likes_the_game_with_the_rating_look_and_marks_the_time()
    {
        StartPastEveryGate();

        Assert.True(Controller.TryShowingRating(false));

        var message = Assert.Single(OpenMessages());
        Assert.Equal("PopUpRating", message.sceneObject.name);
        Assert.Equal(("Rate your experience", "Do you like Korvessa?", "Yes", "No"),
            (message.TitleText!.text, message.DescriptionText!.text, message.AcceptButtonText!.text, message.DeclineButtonText!.text));
        // The time is marked when the question is asked, before any answer is given.
        Assert.Equal(UtcNow, Save.LastReviewTime);
    }

    [Theory]
    [MemberData(nameof(ClosedGates))]
    public void One_closed_gate_keeps_the_prompt_away_and_changes_nothing_unless_forced(string gate, Action<RetentionRatingTests> close)
    {
        StartPastEveryGate();
        close(this);
        // Read after the gate is closed, since one of the cases sets this very value.
        var lastAsked = Save.LastReviewTime;

        Assert.False(Controller.TryShowingRating(false), gate);
        Assert.Empty(OpenMessages());
        Assert.Equal(lastAsked, Save.LastReviewTime);

        // The same closed gate is still in place, so only the forcing argument explains the
        // prompt.
        Assert.True(Controller.TryShowingRating(true), gate);
        Assert.Single(OpenMessages());
    }

    [Fact]
    public void Two_level_completions_ten_minutes_apart_bring_one_prompt()
    {
        StartPastEveryGate();

        Controller.TryCascade();
        Answer(yes: false);
        // Ten minutes is far inside the 24 hours between two prompts, so the second completion
        // must stay silent.
        _clock.Advance(TimeSpan.FromMinutes(10));
        Controller.TryCascade();

        Assert.Empty(OpenMessages());
        // A single rating event shows that the second completion neither asked nor tracked
        // anything.
        Assert.Equal(["DeclinedRating"], SentNames.Where(n => n.EndsWith("Rating")));
    }

    [Fact]
    public void A_player_who_accepted_is_asked_again_only_once_the_version_changes()
    {
        StartPastEveryGate();
        Controller.TryShowingRating(false);
        Answer(yes: true);
        // Three days get past the 24 hour gate, which leaves the accepted version as the reason
        // for the refusal. Changing the version at the same instant then opens the prompt.
        _clock.Advance(TimeSpan.FromDays(3));

        Assert.False(Controller.TryShowingRating(false));
        Application.version = "9.9.9";
        Assert.True(Controller.TryShowingRating(false));
    }

    [Fact]
    public void Yes_runs_the_stores_review_flow_records_the_version_and_tracks_the_answer_and_the_save_keeps_it()
    {
        StartPastEveryGate();
        Controller.TryShowingRating(false);
        using var log = Log.Capture();

        Answer(yes: true);

        // Both steps of the flow report code 0, the request before the launch, and the store page
        // stays closed because the review succeeded.
        Assert.Equal(["Android Native Review Request Flow Operation Error Code : 0", "Android Native Review Launch Flow Operation Error Code : 0"],
            log.Entries.Select(e => e.Message).Where(m => m.StartsWith("Android Native Review")));
        Assert.Empty(_opened);
        Assert.Equal(Application.version, SavedOnDisk.LastReviewedVersion);
        Assert.Equal(UtcNow, SavedOnDisk.LastReviewTime);
        Assert.Contains("AcceptedRating", SentNames);
    }

    /// <summary>
    /// Two separate ways to the store page: the review flow is on but its request returns error 3,
    /// or the flow is off and no error is involved.
    /// </summary>
    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 0)]
    public void Yes_opens_the_store_page_when_the_review_request_fails_or_the_in_app_review_is_off(bool nativeReview, int requestError)
    {
        StartPastEveryGate();
        Controller.UseAndroidNativeReview = nativeReview;
        ReviewManager.RequestErrorCode = requestError;
        Controller.TryShowingRating(false);

        Answer(yes: true);

        Assert.Equal([Controller.AndroidPlayStoreURL], _opened);
        Assert.StartsWith("https://", _opened[0]);
    }

    [Fact]
    public void No_tracks_the_answer_saves_the_time_asked_and_leaves_the_version_open()
    {
        StartPastEveryGate();
        Controller.TryShowingRating(false);

        Answer(yes: false);

        // No version is recorded after a refusal, so only the time asked holds back the next
        // prompt for this version.
        Assert.Null(SavedOnDisk.LastReviewedVersion);
        Assert.Equal(UtcNow, SavedOnDisk.LastReviewTime);
        Assert.Contains("DeclinedRating", SentNames);
        Assert.Empty(_opened);
    }

    /// <summary>
    /// Only http and https addresses open. A file path, a script, a bare option and an empty text
    /// are refused.
    /// </summary>
    [Theory]
    [InlineData("https://store.example/app", true)]
    [InlineData("http://store.example/app", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    public void The_store_page_opens_only_when_its_address_is_a_web_address_whatever_set_it(string address, bool opens)
    {
        StartPastEveryGate();
        // With the in-app review off, a yes goes straight to the store page, so the address check
        // is what decides the result.
        Controller.UseAndroidNativeReview = false;
        Controller.AndroidPlayStoreURL = address;
        Controller.TryShowingRating(false);
        using var log = Log.Capture();

        Answer(yes: true);

        Assert.Equal(opens ? [address] : [], _opened);
        // The warning is expected exactly when nothing opened, so a refused address leaves a trace
        // in the log.
        Assert.Equal(!opens, log.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.StartsWith("The store page is not a web address")));
    }

    [Fact]
    public void The_test_command_asks_without_a_title_or_the_rating_look_and_on_yes_reviews_without_saving_or_tracking()
    {
        StartPastEveryGate();
        // Kept to show that the command leaves the time of the last real prompt as it was.
        var lastAsked = Save.LastReviewTime;
        using var log = Log.Capture();

        Assert.True(DebugConsole.Run("TestAndroidNativeReview").Success);
        var message = Assert.Single(OpenMessages());
        // A different popup object from the PopUpRating of the real prompt.
        Assert.Equal("PopUpInfoBis", message.sceneObject.name);
        Assert.Equal("", message.TitleText!.text);
        Answer(yes: true);

        Assert.True(log.Contains("Android Native Review Launch Flow Operation Error Code : 0"));
        Assert.Equal(lastAsked, Save.LastReviewTime);
        Assert.Null(Save.LastReviewedVersion);
        Assert.DoesNotContain(SentNames, n => n.EndsWith("Rating"));
    }

    [Fact]
    public void Asking_for_the_notification_permission_answers_false_even_when_forced()
    {
        StartPastEveryGate();

        // The argument forces the request, and the answer is still false with no message shown.
        Assert.False(Controller.TryAskPushNotifications(true));
        Assert.Empty(OpenMessages());
    }
}
