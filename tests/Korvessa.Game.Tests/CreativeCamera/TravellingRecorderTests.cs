/*
 * Records two camera points, plays the travelling between them by stepping the engine, and checks
 * the camera and the interface root at chosen moments. With a duration of D seconds, the camera
 * jumps to the start on the click, waits 3 s while the interface slides out, travels for D
 * seconds, and the interface comes back some 3 s after that. The tool has to be switched on before
 * anything is recorded, which the constructor does for each test.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class TravellingRecorderTests : CreativeCameraFixture
{
    private static readonly Vector3 _endPosition = new(4f, 6f, 2f);
    private static readonly Quaternion _endRotation = Quaternion.Euler(30f, 90f, 0f);
    private readonly Quaternion _startRotation;

    public TravellingRecorderTests()
    {
        SwitchOn();
        // Read after SwitchOn and before any move, so it is the rotation the first SetPoint
        // records.
        _startRotation = Cam.transform.rotation;
    }

    private float RootY => Tool.CreativeRoot!.anchoredPosition.Y;

    /// <summary>
    /// SetPoint takes the camera as it stands, so the order matters: the start is recorded before
    /// the camera moves. The fields of view differ, 25 and 45, so that playback has something to
    /// blend.
    /// </summary>
    private void RecordBothEnds(string duration = "4")
    {
        Cam.fieldOfView = 25f;
        Recorder.SetPoint(true);
        Cam.transform.SetPositionAndRotation(_endPosition, _endRotation);
        Cam.fieldOfView = 45f;
        Recorder.SetPoint(false);
        Recorder._playInputDuration!.text = duration;
    }

    [Fact]
    public void A_recorded_travelling_plays_back_from_three_seconds_after_the_click_for_its_duration_with_the_interface_out_of_view()
    {
        RecordBothEnds();
        // A fast-forwarded game must not stretch the film.
        Time.timeScale = 4f;
        // Stands the camera far from both ends, so finding it at the start proves that the click
        // moved it.
        Cam.transform.position = new Vector3(50f, 50f, 50f);

        Recorder.OnPlayButtonClicked();
        AssertNear(CameraStart, Cam.transform.position);
        Assert.Equal(25f, Cam.fieldOfView, 3);

        Steps(2f);
        Assert.Equal(TravellingRecorder.HiddenRootY, RootY, 1);
        // 2.95 s after the click, just short of the 3 s wait, so the camera must not have left
        // yet.
        Steps(0.95f);
        AssertNear(CameraStart, Cam.transform.position);

        // 5 s after the click is 2 s into the 4 s film, where the field of view is midway between
        // 25 and 45, at 35.
        Steps(2.05f);
        // In-out quadratic (the settings' ease once the tab has started) is halfway at half time.
        AssertNear(Vector3.Lerp(CameraStart, _endPosition, 0.5f), Cam.transform.position, 0.05f);
        Assert.Equal(35f, Cam.fieldOfView, 0);

        // 7.1 s after the click, just past the film's end at 3 + 4 = 7 s.
        Steps(2.1f);
        AssertNear(_endPosition, Cam.transform.position);
        // The dot product of two unit quaternions is 1 for equal rotations; 0.9999 allows about
        // 1.6 degrees between them.
        Assert.True(Quaternion.Dot(_endRotation, Cam.transform.rotation) > 0.9999f);
        Assert.Equal(45f, Cam.fieldOfView, 3);

        // The interface is still hidden at 9.9 s, on its way back at 11 s and home by 13 s.
        Steps(2.8f);
        Assert.Equal(TravellingRecorder.HiddenRootY, RootY, 1);
        Steps(1.1f);
        Assert.True(RootY > TravellingRecorder.HiddenRootY && RootY < 0f, $"root at {RootY}");
        Steps(2f);
        Assert.Equal(0f, RootY, 1);
        Assert.False(Recorder.IsPlaying);
    }

    [Fact]
    public void Go_to_point_puts_the_camera_at_a_recorded_end_and_does_nothing_for_one_not_recorded()
    {
        Recorder.GoToPoint(true);
        AssertNear(CameraStart, Cam.transform.position);

        RecordBothEnds();
        // The camera was left at the end point with a field of view of 45, so this call has to
        // restore all three values.
        Recorder.GoToPoint(true);
        AssertNear(CameraStart, Cam.transform.position);
        Assert.True(Quaternion.Dot(_startRotation, Cam.transform.rotation) > 0.9999f);
        Assert.Equal(25f, Cam.fieldOfView, 3);

        Recorder.GoToPoint(false);
        AssertNear(_endPosition, Cam.transform.position);
        Assert.Equal(45f, Cam.fieldOfView, 3);
    }

    [Fact]
    public void Recording_a_point_marks_its_button_set_in_green()
    {
        Assert.Equal(TravellingRecorder.UnsetLabel, Recorder.EndLabel!.text);
        Recorder.SetPoint(false);

        Assert.Equal(TravellingRecorder.SetLabel, Recorder.EndLabel.text);
        Assert.Equal(Color.green, Recorder.EndLabel.color);
        Assert.Equal(TravellingRecorder.UnsetLabel, Recorder.StartLabel!.text);
    }

    [Theory]
    [InlineData(true, false, "4")]
    [InlineData(false, true, "4")]
    [InlineData(true, true, "")]
    [InlineData(true, true, "four")]
    [InlineData(true, true, "2.5")]
    [InlineData(true, true, "-3")]
    public void Play_without_both_points_or_a_duration_warns_and_leaves_the_camera_where_it_is(bool start, bool end, string duration)
    {
        if (start) Recorder.SetPoint(true);
        Cam.transform.position = _endPosition;
        if (end) Recorder.SetPoint(false);
        // No earlier run has left a duration to fall back on, so unreadable text cannot play. 2.5
        // is refused for not being whole, and -3 although it is.
        Recorder._playInputDuration!.text = duration;
        var standing = new Vector3(9f, 9f, 9f);
        Cam.transform.position = standing;

        using var log = Log.Capture();
        Recorder.OnPlayButtonClicked();
        // Long enough to show a wrong start: a real run would have hidden the interface by 2 s and
        // be 1 s into the film.
        Steps(4f);

        Assert.Equal([TravellingRecorder.MissingSetupWarning], log.At(LogLevel.Warning));
        AssertNear(standing, Cam.transform.position);
        Assert.Equal(0f, RootY);
    }

    [Fact]
    public void A_duration_that_is_no_whole_number_keeps_the_last_one()
    {
        // This first run makes 1 s the duration to keep.
        RecordBothEnds("1");
        Recorder.OnPlayButtonClicked();
        Steps(8f);
        Recorder._playInputDuration!.text = "soon";

        using var log = Log.Capture();
        Recorder.OnPlayButtonClicked();
        // The 3 s wait and the kept 1 s end at 4 s, so 4.1 s just reaches the end point.
        Steps(4.1f);

        Assert.Empty(log.At(LogLevel.Warning));
        AssertNear(_endPosition, Cam.transform.position);
    }

    [Fact]
    public void Switching_the_tool_off_mid_travelling_stops_it_and_gives_the_gameplay_framing_back()
    {
        var gameplay = Cam.transform.localPosition;
        RecordBothEnds();
        Recorder.OnPlayButtonClicked();
        Steps(4f);

        Tool.EnableCreativeCamera(false);
        // A film still running would reach its end at 7 s, well within these 8 s, and carry the
        // camera off.
        Steps(8f);

        AssertNear(gameplay, Cam.transform.localPosition);
        Assert.Equal(25f, Cam.fieldOfView, 3);
        Assert.Equal(0f, RootY);
        Assert.False(Recorder.IsPlaying);
    }
}
