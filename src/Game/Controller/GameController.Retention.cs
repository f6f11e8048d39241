using System.Collections;
using Korvessa.Engine;
using Velgor.Services.ExternalServices.GDPR;
using Velgor.Utils;

namespace Korvessa.Game;

/// <summary>The rating prompt: when it may show, what the answer does, and the store's review flow.</summary>
public sealed partial class GameController
{
    public const string RatingTitle = "Rate your experience";

    /// <summary>Shows the rating prompt when every gate passes, or at once when forced; true when it was shown.</summary>
    [ConsoleCommand(Description = "Show the rating prompt (force: whatever the timing)")]
    public bool TryShowingRating(bool force)
    {
        if (_save is not { } save || UIController.Instance is not { } ui) return false;
        if (!force && !RatingMayShow(save)) return false;
        save.LastReviewTime = DeviceClock.UtcNow.UtcDateTime;
        ui.ShowMessageBis(RatingTitle, string.Format(STRING_LIKEMSG, Application.productName), STRING_YES, STRING_NO, ui.PopUpRating, OnRatingAnswered);
        return true;
    }

    private bool RatingMayShow(KVSave save)
    {
        var utcNow = DeviceClock.UtcNow.UtcDateTime;
        // The install time is compared in the clock it was stored in.
        var installClockNow = save.InstallTime.Kind == DateTimeKind.Utc ? utcNow : DeviceClock.LocalNow;
        return save.LastReviewedVersion != Application.version
               && (installClockNow - save.InstallTime).TotalMinutes > RatingInitialMinutes
               && (utcNow - _startTime).TotalMinutes > RatingMinRuningMinutes
               && (utcNow - save.LastReviewTime).TotalHours > RatingIntervalHours
               && Reachability.InternetReachability != NetworkReachability.NotReachable;
    }

    private void OnRatingAnswered(bool accepted)
    {
        if (accepted)
        {
            SaveImmediate();
            OpenReview();
            _save!.LastReviewedVersion = Application.version;
            TrackingEvents.AcceptedRating();
        }
        else
        {
            TrackingEvents.DeclinedRating();
        }

        RequireSave(true);
    }

    private void OpenReview()
    {
        if (UseAndroidNativeReview) StartRoutine(AndroidNativeReview());
        else OpenStorePage();
    }

    /// <summary>The store's in-app review: ask for a review handle, then launch with it; the store page when the ask fails.</summary>
    public IEnumerator AndroidNativeReview()
    {
        var manager = new ReviewManager();
        var request = manager.RequestReviewFlow();
        yield return new WaitUntil(() => request.IsDone);
        Log.Info("Android Native Review Request Flow Operation Error Code : " + request.Error);
        if (request.Error != 0 || request.GetResult() is not { } info)
        {
            OpenStorePage();
            yield break;
        }

        var launch = manager.LaunchReviewFlow(info);
        yield return new WaitUntil(() => launch.IsDone);
        Log.Info("Android Native Review Launch Flow Operation Error Code : " + launch.Error);
    }

    /// <summary>The rating question with no title and no special look; nothing is saved or tracked.</summary>
    [ConsoleCommand(Description = "Ask the rating question and run the review on Yes (nothing saved)")]
    public void TestAndroidNativeReview()
    {
        UIController.Instance?.ShowMessageBis("", string.Format(STRING_LIKEMSG, Application.productName), STRING_YES, STRING_NO, null, accepted =>
        {
            if (accepted) OpenReview();
        });
    }

    // A configuration patch may have set any text here: only a web address leaves the game.
    private void OpenStorePage()
    {
        if (!IsWebAddress(AndroidPlayStoreURL))
        {
            Log.Warning("The store page is not a web address: " + Tamber.LogText.Excerpt(AndroidPlayStoreURL));
            return;
        }

        URLLinkBehaviour.Opener(AndroidPlayStoreURL);
    }

    private static bool IsWebAddress(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);

    /// <summary>Always false: the notification permission request is switched off.</summary>
    [ConsoleCommand(Description = "Ask for the notification permission (switched off: answers false)")]
    public bool TryAskPushNotifications(bool force) => false;
}
