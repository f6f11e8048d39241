/*
 * Plays a rewarded ad through the on-screen view, with a pointer tap on the real close button. The
 * fake clock moves the countdown, while stepped frames refresh the text and deliver the input, so
 * a test needs both.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Services.Tests;

public class StandInViewTests
{
    private static Vector2 CentreOf(string path)
    {
        // Layout must be up to date before the corners are read, or the tap could miss the button.
        Canvas.ForceUpdateCanvases();
        var rect = (RectTransform)SceneObject.Find(path)!.transform;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their mean is the centre.
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    private static void Tap(Vector2 at)
    {
        // Press and release each get a frame of their own, so the engine sees both states and can
        // make a click of them.
        Input.SetPointer(at, true);
        EngineLoop.StepFrames(1);
        Input.SetPointer(at, false);
        EngineLoop.StepFrames(1);
    }

    [Fact]
    public void The_close_button_on_screen_ends_a_rewarded_ad_and_the_countdown_shows_what_is_left()
    {
        EngineLoop.Reset();
        using var f = new SdkFixture(s =>
        {
            // With no fill delay the ad can be shown straight after the load call, without
            // advancing the clock.
            s.rewarded.fillDelaySeconds = 0;
            s.rewardedCountdownSeconds = 5;
        });
        StandInAdView.EnsureFor(f.Sdk);
        var hidden = 0;
        var rewards = 0;
        f.Sdk.Rewarded.OnAdHiddenEvent += (_, _) => hidden++;
        f.Sdk.Rewarded.OnAdReceivedRewardEvent += (_, _, _) => rewards++;
        f.Sdk.LoadRewardedAd("rv-1");
        f.Sdk.ShowRewardedAd("rv-1");
        f.Advance(2);
        EngineLoop.StepFrames(1);
        // Two of the five countdown seconds have passed, which leaves 3.
        Assert.StartsWith("Reward in 3 s", SceneObject.Find("StandInAds/FullscreenAd/Footer/Countdown")!.GetComponent<Text>()!.text);

        Tap(CentreOf("StandInAds/FullscreenAd/CloseHolder/Close"));
        Assert.Null(f.Sdk.Showing);
        Assert.Equal(1, hidden);
        // The ad was closed after 2 s, before the countdown ended, so no reward is raised.
        Assert.Equal(0, rewards);
        Assert.False(SceneObject.Find("StandInAds")!.transform.Find("FullscreenAd")!.sceneObject.activeSelf);
        EngineLoop.Reset();
    }
}
