/*
 * Drives the creative camera's settings tab and compares the shipped designer asset, the tool's
 * working CameraSettings and the widgets that show them. Edits go in through the dropdown's value
 * or a field's text, as a player's would, so the tab's listeners have to carry them on to the
 * parameters, the tool and the recorder. The last test needs no widgets: it parses bad JSON
 * directly.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class CreativeCameraSettingsTests : CreativeCameraFixture
{
    private Dropdown Eases => SettingsTab.EasingDropDown!;

    [Fact]
    public void The_tab_shows_the_designer_sensitivities_and_sets_the_ease_to_in_out_quadratic()
    {
        // The asset says InOutBack, so the InOutQuad found on the tool comes from the tab's start,
        // not from loading.
        Assert.Equal(Ease.InOutBack, DesignerData.Load<CameraSettings>(CameraSettings.PATH_IN_RESOURCES).Ease);
        Assert.Equal(Ease.InOutQuad, Tool.CameraSettings!.Ease);

        CameraParameter[] parameters =
            [SettingsTab.ForwardBackwardSensitivity, SettingsTab.UpDownSensitivity, SettingsTab.YawSensitivity, SettingsTab.PitchSensitivity];
        Assert.Equal([90f, 45f, 45f, 45f], parameters.Select(p => p.Value));
        Assert.Equal(["90", "45", "45", "45"], parameters.Select(p => p.Field!.text));
        Assert.Equal(parameters.Select(p => p.Title), parameters.Select(p => p.TitleText!.text));
        // Without this, four parameters sharing one title would still pass the title check above.
        Assert.Equal(4, parameters.Select(p => p.Title).Distinct().Count());
    }

    [Fact]
    public void The_ease_list_holds_every_ease_in_declared_order_with_in_out_quadratic_first()
    {
        var declared = Enum.GetNames<Ease>();
        var listed = Eases.options.Select(o => o.text).ToArray();

        Assert.Equal(nameof(Ease.InOutQuad), listed[0]);
        // Moving InOutQuad to the front shifts the eases declared before it by one, so a list
        // index is no enum value. That is why other tests look an ease up by its text.
        Assert.Equal(declared.Where(n => n != nameof(Ease.InOutQuad)), listed.Skip(1));
        Assert.Equal(0, Eases.value);
        Assert.Equal(nameof(Ease.InOutQuad), Eases.captionText!.text);
    }

    [Fact]
    public void Choosing_an_ease_sets_the_travellings_ease()
    {
        Eases.value = Eases.options.FindIndex(o => o.text == nameof(Ease.OutBounce));

        Assert.Equal(Ease.OutBounce, Tool.CameraSettings!.Ease);
        Assert.Equal(Ease.OutBounce, Recorder.settings!.Ease);
    }

    [Fact]
    public void Initialising_again_reads_the_asset_afresh_without_doubling_the_list_or_the_field_listeners()
    {
        Tool.CameraSettings!.YawSensitivity = 12f;
        var oldYaw = SettingsTab.YawSensitivity;
        Eases.value = 5;

        Tool.InitComponents();
        // The asset holds 45, so this 12 shows that the new parameter is filled from the settings
        // the tool already has in memory.
        Assert.Equal(12f, SettingsTab.YawSensitivity.Value);
        SettingsTab.YawSensitivity.Field!.text = "30";

        Assert.Equal(Enum.GetValues<Ease>().Length, Eases.options.Count);
        Assert.Equal(Ease.InOutQuad, Tool.CameraSettings.Ease);
        Assert.Equal(30f, SettingsTab.YawSensitivity.Value);
        // InitComponents built a new parameter; had the old one kept its listener, typing 30 would
        // have changed it too.
        Assert.Equal(45f, oldYaw.Value);
    }

    [Theory]
    [InlineData("12.5", 12.5f)]
    [InlineData("-3", -3f)]
    [InlineData("", 45f)]
    [InlineData("fast", 45f)]
    [InlineData("1e40", 45f)]
    public void A_parameter_edit_takes_a_decimal_number_and_ignores_anything_else(string text, float value)
    {
        // The parameter starts at 45, so the rows expecting 45 are refused edits; 1e40 is a number
        // but lies beyond float's range of about 3.4e38.
        SettingsTab.PitchSensitivity.Field!.text = text;

        Assert.Equal(value, SettingsTab.PitchSensitivity.Value);
    }

    [Fact]
    public void Each_tool_gets_its_own_copy_of_the_designer_settings()
    {
        Tool.CameraSettings!.YawSensitivity = 1f;

        Assert.NotSame(Tool.CameraSettings, CameraSettings.Load());
        Assert.Equal(45f, CameraSettings.Load().YawSensitivity);
    }

    [Theory]
    [InlineData("""{ "CameraType": " " }""", "CameraType")]
    [InlineData("""{ "YawSensitivity": "fast" }""", "YawSensitivity")]
    [InlineData("""{ "Ease": "Wobbly" }""", "Ease")]
    [InlineData("""{ "Speed": 3 }""", "Speed")]
    public void A_bad_settings_file_fails_naming_the_field(string json, string field)
    {
        var e = Assert.Throws<DesignerDataException>(() => DesignerData.Parse<CameraSettings>(json, "CreativeCamera/Bad"));

        Assert.Equal("CreativeCamera/Bad", e.File);
        Assert.Contains(field, e.Message, StringComparison.Ordinal);
    }
}
