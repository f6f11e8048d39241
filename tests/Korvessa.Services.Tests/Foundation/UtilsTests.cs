/*
 * Checks timed sequences, the focus timer, phone or tablet detection and the safe area container.
 * Sequences advance by stepping the engine loop, while the focus timer follows a fake wall clock
 * that the tests move by hand. The container tests set up screen and settings while its object is
 * inactive, then activate it and step one frame, after which the anchors are read. Clock, screen
 * and focus are static engine state, so each test puts in place what it needs before it acts.
 */
using System.Numerics;
using Korvessa.Engine;
using Microsoft.Extensions.Time.Testing;
using Velgor;
using Velgor.SafeArea;
using Velgor.Utils;

namespace Korvessa.Services.Tests;

public sealed class SequenceAndTimerTests : FoundationTestBase
{
    private const string Executor = "Velgor.MainThreadExecutor, MainThreadExecutor";

    [Fact]
    public void A_delay_then_an_action_runs_once_and_the_sequence_ends_a_frame_later()
    {
        StartLocator(false, Executor);
        var calls = new List<float>();
        var sequence = Sequence.Create().AddRealTimeDelay(2f).AddAction(() => calls.Add(Time.unscaledTime));
        // At half speed a scaled delay of 2 s would need about 4 s. The action seen between 1.9
        // and 2.1 s of stepping shows that the delay ignores the scale.
        Time.timeScale = 0.5f; // real time: the scale does not matter
        sequence.Run(0f);
        Assert.True(sequence.IsRunning);

        EngineLoop.StepSeconds(1.9f);
        Assert.Empty(calls);
        EngineLoop.StepSeconds(0.2f);
        Assert.Single(calls);
        Assert.InRange(calls[0], 2f, 2.05f);
        EngineLoop.StepFrames(2);
        Assert.False(sequence.IsRunning);
        Assert.Single(calls);
    }

    [Fact]
    public void Repeats_follow_the_initial_delay_and_the_rate_and_a_second_run_changes_nothing()
    {
        StartLocator(false, Executor);
        var times = new List<float>();
        var sequence = Sequence.Create().AddAction(() => times.Add(Time.time));
        // Three runs, the first after 1 s and the others 2 s apart, fall at 1, 3 and 5 s. The
        // upper bounds widen with each run, since a run lands on a frame at or after its due time
        // and the lateness can add up.
        sequence.RunRepeat(3, 1f, 2f);
        sequence.Run(0f); // ignored while running

        // Eight seconds reach past 7 s, where a fourth run would have shown itself.
        EngineLoop.StepSeconds(8f);

        Assert.Equal(3, times.Count);
        Assert.InRange(times[0], 1f, 1.1f);
        Assert.InRange(times[1], 3f, 3.15f);
        Assert.InRange(times[2], 5f, 5.2f);
        Assert.False(sequence.IsRunning);
    }

    [Fact]
    public void Focus_time_leaves_out_the_time_spent_away()
    {
        var wall = new FakeTimeProvider();
        Time.RealClock = wall;
        StartLocator(false, Executor);
        // The reset comes after the fake clock is in place, so counting starts from that clock's
        // present time.
        GameTimer.ResetForTests();

        wall.Advance(TimeSpan.FromSeconds(10));
        Assert.Equal(10f, GameTimer.GetTime(), 3);
        Application.SetFocus(false);
        wall.Advance(TimeSpan.FromSeconds(30));
        Application.SetFocus(true);
        wall.Advance(TimeSpan.FromSeconds(5));
        // 10 s before the loss and 5 s after the return make 15; the 30 s between them are left
        // out.
        Assert.Equal(15f, GameTimer.GetTime(), 3);

        Application.SetFocus(false);
        wall.Advance(TimeSpan.FromSeconds(100));
        Application.SetFocus(true);
        Assert.Equal(15f, GameTimer.GetTime(), 3);
    }

    [Fact]
    public void A_first_focus_gain_without_a_loss_restarts_the_count()
    {
        var wall = new FakeTimeProvider();
        Time.RealClock = wall;
        StartLocator(false, Executor);
        GameTimer.ResetForTests();
        GameTimer.GetTime();
        wall.Advance(TimeSpan.FromSeconds(7));
        // No loss was reported before this gain, so there is no away time to subtract and the 7 s
        // already counted are dropped.
        GameTimer.OnAppFocus(true);
        Assert.Equal(0f, GameTimer.GetTime(), 3);
    }

    /// <summary>
    /// The diagonal in pixels divided by the density gives inches, and up to and including 6.5 is a
    /// phone. 1080 by 2340 has a diagonal of about 2577 pixels: 6.4 inches at 400 dpi, 8.6 at 300.
    /// A density of 0 is taken as 160, so 540 by 960 comes to about 6.9 inches.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 400f, DeviceDetector.DEVICE_TYPE.PHONE)]
    [InlineData(1080, 2340, 300f, DeviceDetector.DEVICE_TYPE.TABLET)]
    [InlineData(1300, 0, 200f, DeviceDetector.DEVICE_TYPE.PHONE)] // exactly 6.5 inches
    [InlineData(540, 960, 0f, DeviceDetector.DEVICE_TYPE.TABLET)]
    public void Phone_or_tablet_by_the_diagonal(int width, int height, float dpi, DeviceDetector.DEVICE_TYPE expected) =>
        Assert.Equal(expected, DeviceDetector.Classify(width, height, dpi));

    [Fact]
    public void The_device_type_is_computed_once_from_the_screen_with_the_density_fallback()
    {
        Screen.SetSize(540, 960); // no density reported: 160 dpi, a 6.9 inch diagonal
        Assert.Equal(DeviceDetector.DEVICE_TYPE.TABLET, DeviceDetector.GetDeviceType());
        // At 400 dpi the same screen would measure about 2.8 inches and be a phone, so the
        // unchanged answer can only come from the stored value.
        Screen.SetDpi(400f);
        Assert.Equal(DeviceDetector.DEVICE_TYPE.TABLET, DeviceDetector.GetDeviceType()); // cached
    }
}

public sealed class SafeAreaContainerTests : FoundationTestBase
{
    private readonly SimpleSafeAreaContainer _container;
    private readonly RectTransform _target;

    public SafeAreaContainerTests()
    {
        Screen.SetSize(1080, 2200);
        var canvas = UIObjects.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var holder = UIObjects.Create("Safe", canvas.transform);
        // The holder is switched off before the component is added, so a test can set the safe
        // area and the offsets before the container first becomes active.
        holder.SetActive(false);
        _container = holder.AddComponent<SimpleSafeAreaContainer>();
        _target = UIObjects.RectTransformOf(holder);
    }

    private void Frame() => EngineLoop.Step(1f / 60f);

    [Fact]
    public void Anchors_follow_the_safe_area_as_screen_fractions()
    {
        Screen.SetSafeArea(new Rect(0, 100, 1080, 2000));
        _container.sceneObject.SetActive(true);
        Frame();
        // The lower edge is 100 / 2200 = 0.04545 and the upper edge (100 + 2000) / 2200 = 0.95455.
        // The width is fully safe, so X spans 0 to 1.
        Assert.Equal(new Vector2(0f, 0.0454545f), _target.anchorMin, new Tolerance());
        Assert.Equal(new Vector2(1f, 0.9545455f), _target.anchorMax, new Tolerance());
        Assert.Equal("SimpleSafeAreaContainer", _container.GetContainerName());
        Assert.True(_container.Driven.HasFlag(DrivenProperties.AnchorMin));
    }

    [Fact]
    public void A_minimum_offset_is_applied_before_conforming()
    {
        Screen.SetSafeArea(new Rect(0, 100, 1080, 2000));
        // The bottom inset is 100 pixels and the minimum 150, so the larger one counts and they
        // are not added up. The top inset stays at 100, which leaves the upper edge at 2100.
        _container._mininumOffset = (0, 0, 0, 150);
        _container.sceneObject.SetActive(true);
        Frame();
        Assert.Equal(150f / 2200f, _target.anchorMin.Y, 5);
        Assert.Equal(2100f / 2200f, _target.anchorMax.Y, 5);

        // With Y no longer conforming, the anchors return to the full height, and the minimum
        // offset has no effect there either.
        _container._conformY = false;
        Frame();
        Assert.Equal((0f, 1f), (_target.anchorMin.Y, _target.anchorMax.Y));
    }

    [Fact]
    public void Anchors_are_written_only_when_something_changed()
    {
        _container.sceneObject.SetActive(true);
        Frame();
        _target.anchorMin = new Vector2(0.3f, 0.3f); // someone else moves them
        Frame();
        Assert.Equal(new Vector2(0.3f, 0.3f), _target.anchorMin); // nothing changed: left alone

        // A new screen size counts as a change, so the next frame overwrites the foreign 0.3
        // values with the full-screen anchors.
        Screen.SetSize(2200, 1080); // rotated
        Frame();
        Assert.Equal(Vector2.Zero, _target.anchorMin);
        Assert.Equal(Vector2.One, _target.anchorMax);

        _container.sceneObject.SetActive(false);
        Assert.Equal(DrivenProperties.None, _container.Driven);
    }

    private sealed class Tolerance : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-5f;

        /// <summary>
        /// Vectors that are equal within the tolerance must share a hash code, and a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
