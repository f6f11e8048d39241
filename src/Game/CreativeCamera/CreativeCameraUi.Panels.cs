/*
 * Lays out the contents of the two tabs and wires each control to the component that acts on it.
 * Build, in the same class, calls BuildThumbstick before BuildHeldButtons, because the held
 * buttons are bound to methods of the thumbstick it returns; CreativeCameraScript then reads the
 * stick and the buttons from that one component. BuildRecorder connects its buttons to a
 * TravellingRecorder, and BuildSettingsTab fills the field and label arrays that
 * CreativeCameraSettings.Init reads later. The columns sit at fixed offsets from the panel's
 * bottom left corner, so widening one means checking its neighbour.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

public static partial class CreativeCameraUi
{
    /// <summary>
    /// GroupWidth is two buttons and the gap between them: 2 * 94 + 12 = 200.
    /// </summary>
    private const float PadSize = 270f, KnobSize = 124f, HeldSize = 94f, HeldGap = 12f, GroupWidth = 2 * HeldSize + HeldGap;
    /// <summary>
    /// The recorder begins 8 units after the right-hand held buttons, which end at 536 + 200 = 736,
    /// and ends at 744 + 312 = 1056.
    /// </summary>
    private const float RecorderX = 744f, RecorderWidth = 312f, RowHeight = 72f;

    /// <summary>What the duration field holds when the tool is built.</summary>
    public const string DefaultSeconds = "5";

    private static readonly Vector2 _bottomLeft = Vector2.Zero;

    private static VirtualThumbstick BuildThumbstick(Transform panel)
    {
        Caption(panel, "MoveCaption", "Slide", _bottomLeft, new Vector2(PadSize, 44f), new Vector2(24f, 396f), TextAnchor.MiddleCenter);
        var pad = UiBuild.Anchored("Thumbstick", panel, _bottomLeft, new Vector2(PadSize), new Vector2(24f, 110f));
        UiBuild.AddImage(pad, "Circle", Color.white.WithAlpha(0.2f), raycast: true);
        UiBuild.AddImage(UiBuild.Stretched("Rim", pad.transform), "Ring", Color.white.WithAlpha(0.5f));
        var knobObject = UiBuild.Anchored("Knob", pad.transform, new Vector2(0.5f), new Vector2(KnobSize), Vector2.Zero);
        // The knob reports its own press and release through Stick, while the thumbstick component
        // sits on the pad and is given the knob by reference.
        var stick = knobObject.AddComponent<Stick>();
        stick.image = UiBuild.AddImage(knobObject, "Circle", Color.white, raycast: true);
        var thumbstick = pad.AddComponent<VirtualThumbstick>();
        thumbstick._stick = stick;
        // The knob's centre can move (270 - 124) / 2 = 73 units from the pad's centre before its
        // edge crosses the rim.
        thumbstick._radius = (PadSize - KnobSize) / 2f;
        return thumbstick;
    }

    private static void BuildHeldButtons(Transform panel, VirtualThumbstick stick)
    {
        // Two columns and two rows: the left column starts 24 units after the pad's edge at 294,
        // the right one at 318 + 200 + 18 = 536. A lower group's caption ends at 84 + 94 + 8 + 44
        // = 230, under the upper buttons at 268.
        const float left = 318f, right = left + GroupWidth + 18f, top = 268f, bottom = 84f;
        // Each pair hands over a thumbstick method that receives true on press and false on
        // release. The angles turn one arrow sprite: 0 for right, 90 for up, 180 for left.
        HeldGroup(panel, "Yaw", "Turn", new Vector2(left, top),
            ("Left", 180f, stick.LeftYawButtonDown), ("Right", 0f, stick.RightYawButtonDown));
        HeldGroup(panel, "Pitch", "Tilt", new Vector2(right, top),
            ("Up", 90f, stick.UpPitchButtonDown), ("Down", 270f, stick.DownPitchButtonDown));
        HeldGroup(panel, "Move", "Fly", new Vector2(left, bottom),
            ("Fwd", float.NaN, stick.ForwardButtonDown), ("Back", float.NaN, stick.BackwardButtonDown));
        HeldGroup(panel, "Lift", "Rise", new Vector2(right, bottom),
            ("Up", float.NaN, stick.MoveUpButtonDown), ("Down", float.NaN, stick.MoveDownButtonDown));
    }

    // Two held buttons under a caption; an angle draws an arrow turned that way, NaN writes the name instead.
    private static void HeldGroup(Transform panel, string name, string caption, Vector2 corner,
        (string Name, float Arrow, Action<bool> Held) first, (string Name, float Arrow, Action<bool> Held) second)
    {
        Caption(panel, name + "Caption", caption, _bottomLeft, new Vector2(GroupWidth, 44f), corner + new Vector2(0f, HeldSize + 8f), TextAnchor.MiddleCenter);
        // The group's name goes in front of the button's, which keeps the objects apart where
        // labels repeat: PitchUp and LiftUp both come from "Up".
        HeldButton(panel, name + first.Name, first.Name, first.Arrow, corner, first.Held);
        HeldButton(panel, name + second.Name, second.Name, second.Arrow, corner + new Vector2(HeldSize + HeldGap, 0f), second.Held);
    }

    private static void HeldButton(Transform panel, string name, string label, float arrow, Vector2 corner, Action<bool> held)
    {
        var o = UiBuild.Anchored(name, panel, _bottomLeft, new Vector2(HeldSize), corner);
        var button = o.AddComponent<CreativeHeldButton>();
        button.face = UiBuild.AddImage(o, "RoundedRect", _buttonFace, sliced: true, raycast: true);
        // Must equal the colour the face was just given, since a release paints the face with
        // idleColor and both colours are white until set.
        button.idleColor = _buttonFace;
        button.heldColor = _buttonHeld;
        button.Held += held;
        // NaN never equals anything, itself included, so an == comparison would not find it.
        if (float.IsNaN(arrow))
        {
            UiBuild.StretchedLabel("Label", o.transform, label, SmallFontSize, UiPalette.TextLight);
            return;
        }

        var icon = UiBuild.Icon("Arrow", o.transform, "Arrow", new Vector2(0.5f), new Vector2(62f), Vector2.Zero);
        UiBuild.Rect(icon.sceneObject).pivot = new Vector2(0.5f);
        UiBuild.Rect(icon.sceneObject).zRotation = arrow;
    }

    private static TravellingRecorder BuildRecorder(Transform panel)
    {
        var o = UiBuild.Anchored("TravellingRecorder", panel, _bottomLeft, new Vector2(RecorderWidth, 420f), new Vector2(RecorderX, 24f));
        var recorder = o.AddComponent<TravellingRecorder>();
        var area = o.transform;
        // The row is shared as 166 for recording, a gap of 10 and 312 - 166 - 10 = 136 for "Go
        // to".
        const float recordWidth = 166f, goWidth = RecorderWidth - recordWidth - 10f;

        Caption(area, "StartCaption", "Start point", _bottomLeft, new Vector2(RecorderWidth, 40f), new Vector2(0f, 380f));
        // Starts as "Not set"; SetPoint rewrites this label in green once a placement is recorded.
        // True stands for the start point and false for the end, here and in GoToPoint.
        var setStart = PlainButton(area, "SetStart", TravellingRecorder.UnsetLabel, _bottomLeft, new Vector2(recordWidth, RowHeight), new Vector2(0f, 302f),
            () => recorder.SetPoint(true));
        var goStart = PlainButton(area, "GoToStart", "Go to", _bottomLeft, new Vector2(goWidth, RowHeight), new Vector2(recordWidth + 10f, 302f),
            () => recorder.GoToPoint(true));
        Caption(area, "EndCaption", "End point", _bottomLeft, new Vector2(RecorderWidth, 40f), new Vector2(0f, 254f));
        var setEnd = PlainButton(area, "SetEnd", TravellingRecorder.UnsetLabel, _bottomLeft, new Vector2(recordWidth, RowHeight), new Vector2(0f, 176f),
            () => recorder.SetPoint(false));
        var goEnd = PlainButton(area, "GoToEnd", "Go to", _bottomLeft, new Vector2(goWidth, RowHeight), new Vector2(recordWidth + 10f, 176f),
            () => recorder.GoToPoint(false));
        Caption(area, "DurationCaption", "Seconds", _bottomLeft, new Vector2(RecorderWidth, 40f), new Vector2(0f, 128f));
        recorder._playInputDuration = Field(area, "Duration", "0", _bottomLeft, new Vector2(recordWidth - 40f, 80f), new Vector2(0f, 40f));
        // Narrows the limit of 8 that Field sets. The recorder parses whole seconds only, so 9999
        // is the longest duration that can be typed.
        recorder._playInputDuration.characterLimit = 4;
        // Ready to play once both points are recorded; the recorder reads the field only when play is pressed.
        recorder._playInputDuration.SetTextWithoutNotify(DefaultSeconds);
        // Starts at 136, 10 after the 126-wide duration field, and its width of 176 brings it to
        // the recorder's right edge at 312.
        var play = PlainButton(area, "Play", "Play", _bottomLeft, new Vector2(goWidth + 40f, 80f), new Vector2(recordWidth - 30f, 40f),
            recorder.OnPlayButtonClicked, new Color(0.22f, 0.55f, 0.2f, 1f));

        // SetPoint reaches the labels through these references; without them it would still record
        // the point but show no sign of it.
        recorder.SetStartButton = setStart.Button;
        recorder.StartLabel = setStart.Label;
        recorder.GoToStartButton = goStart.Button;
        recorder.SetEndButton = setEnd.Button;
        recorder.EndLabel = setEnd.Label;
        recorder.GoToEndButton = goEnd.Button;
        recorder.PlayButton = play.Button;
        return recorder;
    }

    private static CreativeCameraSettings BuildSettingsTab(SceneObject panel)
    {
        var tab = panel.AddComponent<CreativeCameraSettings>();
        // The index is the contract with CreativeCameraSettings.Init: 0 is forward and back, 1 up
        // and down, 2 yaw, 3 pitch. Init must run after this loop, because it takes the fields and
        // labels from the arrays at that moment and supplies the titles left blank here.
        for (var i = 0; i < 4; i++)
        {
            // Rows go down in steps of 96, from 352 to 352 - 3 * 96 = 64.
            var y = 352f - i * 96f;
            tab.ParameterTitles[i] = Caption(panel.transform, "ParameterTitle" + i, "", _bottomLeft, new Vector2(290f, 76f), new Vector2(30f, y));
            tab.ParameterTitles[i]!.color = UiPalette.TextLight;
            tab.ParameterFields[i] = Field(panel.transform, "ParameterField" + i, "0", _bottomLeft, new Vector2(210f, 76f), new Vector2(330f, y));
        }

        Caption(panel.transform, "EaseCaption", "Travelling ease", _bottomLeft, new Vector2(450f, 44f), new Vector2(590f, 392f));
        // Has no choices yet; Init fills the list and starts listening to it.
        tab.EasingDropDown = BuildDropdown(panel.transform, new Vector2(590f, 300f));
        PlainButton(panel.transform, "ResetCamera", "Reset camera", _bottomLeft, new Vector2(450f, 84f), new Vector2(590f, 150f),
            tab.OnResetCameraButtonClicked);
        return tab;
    }

    private static Dropdown BuildDropdown(Transform parent, Vector2 corner)
    {
        var o = UiBuild.Anchored("EaseDropdown", parent, _bottomLeft, new Vector2(450f, 80f), corner);
        UiBuild.AddImage(o, "RoundedRect", _fieldFace, sliced: true, raycast: true);
        var dropdown = o.AddComponent<Dropdown>();
        var caption = UiBuild.StretchedLabel("Caption", o.transform, "", FontSize, UiPalette.TextLight, TextAnchor.MiddleLeft);
        UiBuild.Rect(caption.sceneObject).offsetMin = new Vector2(20f, 0f);
        // Ends the caption 70 units before the right edge so that a long ease name leaves room for
        // the arrow.
        UiBuild.Rect(caption.sceneObject).offsetMax = new Vector2(-70f, 0f);
        dropdown.captionText = caption;
        var arrow = UiBuild.Icon("Arrow", o.transform, "Triangle", new Vector2(1f, 0.5f), new Vector2(40f), new Vector2(-40f, 0f));
        // Turned about its own centre, so it stays inside the field.
        UiBuild.Rect(arrow.sceneObject).pivot = new Vector2(0.5f);
        UiBuild.Rect(arrow.sceneObject).zRotation = 180f;
        dropdown.itemHeight = 64f;
        dropdown.itemFontSize = SmallFontSize;
        // Ten times the item height.
        dropdown.maxListHeight = 640f;
        return dropdown;
    }
}
