/*
 * Checks that the loading screen's delay runs on real time, by stopping game time and reading the
 * canvas group's alpha before and after the delay.
 */
using Korvessa.Engine;
using Velgor.Services.Monetization.Ads;

namespace Korvessa.Services.Tests;

public class LoadingScreenTests
{
    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(0.5f, 0f, 1f)]
    public void The_loading_screen_stays_invisible_for_its_real_time_delay_even_with_time_stopped(float delay, float atFirstFrame, float afterDelay)
    {
        EngineLoop.Reset();
        Time.timeScale = 0f;
        var root = UIObjects.Create("Screen");
        // Kept inactive until the delay and the canvas group are assigned, so the script does not
        // start without them.
        root.SetActive(false);
        var group = root.AddComponent<CanvasGroup>();
        var script = root.AddComponent<LoadingScreenScript>();
        script.timeBeforeRealDisplay = delay;
        script.canvasGroup = group;
        root.SetActive(true);

        EngineLoop.StepFrames(1);
        Assert.Equal(atFirstFrame, group.alpha);
        EngineLoop.StepSeconds(0.6f);
        Assert.Equal(afterDelay, group.alpha);
        EngineLoop.Reset();
    }
}
