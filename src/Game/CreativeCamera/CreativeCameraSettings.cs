using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>The settings tab: the four movement sensitivities, the travelling's ease and the camera reset.</summary>
public sealed class CreativeCameraSettings : Behaviour
{
    public const string ForwardBackwardTitle = "Forward / back";
    public const string UpDownTitle = "Up / down";
    public const string YawTitle = "Yaw";
    public const string PitchTitle = "Pitch";

    public CameraSettings? camSettings;
    public CameraParameter ForwardBackwardSensitivity = new(ForwardBackwardTitle, CameraSettings.DefaultForwardBackwardSensitivity, null, null);
    public CameraParameter UpDownSensitivity = new(UpDownTitle, CameraSettings.DefaultSensitivity, null, null);
    public CameraParameter YawSensitivity = new(YawTitle, CameraSettings.DefaultSensitivity, null, null);
    public CameraParameter PitchSensitivity = new(PitchTitle, CameraSettings.DefaultSensitivity, null, null);
    public Dropdown? EasingDropDown;

    // The fields and labels the interface gives the four parameters, in the order above.
    internal InputField?[] ParameterFields = new InputField?[4];
    internal Text?[] ParameterTitles = new Text?[4];

    /// <summary>
    /// Every ease in its declared order with in-out quadratic first; names the tweening library keeps for itself are
    /// left out.
    /// </summary>
    public static IReadOnlyList<Ease> EaseChoices()
    {
        var eases = Enum.GetValues<Ease>()
            .Where(e => !e.ToString().Contains("INTERNAL", StringComparison.Ordinal) && !e.ToString().Contains("Unset", StringComparison.Ordinal))
            .Where(e => e != Ease.InOutQuad)
            .ToList();
        eases.Insert(0, Ease.InOutQuad);
        return eases;
    }

    /// <summary>Copies the asset's sensitivities into the parameters and fills the ease list (again, when called again).</summary>
    public void Init()
    {
        if (camSettings is null) return;
        ForwardBackwardSensitivity = Parameter(0, ForwardBackwardTitle, camSettings.ForwardBackwardSensitivity, ForwardBackwardSensitivity);
        UpDownSensitivity = Parameter(1, UpDownTitle, camSettings.UpDownSensitivity, UpDownSensitivity);
        YawSensitivity = Parameter(2, YawTitle, camSettings.YawSensitivity, YawSensitivity);
        PitchSensitivity = Parameter(3, PitchTitle, camSettings.PitchSensitivity, PitchSensitivity);
        FillEases();
    }

    public void OnResetCameraButtonClicked() => CreativeCameraManager.Instance?.ResetCreativeCamera();

    /// <summary>The drop-down's choice, parsed back from its name into the asset's ease.</summary>
    public void OnEaseChosen(int index)
    {
        if (camSettings is null || EasingDropDown is null || index < 0 || index >= EasingDropDown.options.Count) return;
        if (Enum.TryParse<Ease>(EasingDropDown.options[index].text, out var ease)) camSettings.Ease = ease;
    }

    private CameraParameter Parameter(int index, string title, float value, CameraParameter previous)
    {
        // A parameter made again must not leave the old one listening to the same field.
        if (previous.Field is { } oldField) oldField.onValueChanged.RemoveListener(previous.OnEdited);
        return new CameraParameter(title, value, ParameterFields[index], ParameterTitles[index]);
    }

    private void FillEases()
    {
        camSettings!.Ease = Ease.InOutQuad;
        if (EasingDropDown is null) return;
        EasingDropDown.onValueChanged.RemoveListener(OnEaseChosen);
        EasingDropDown.ClearOptions();
        EasingDropDown.AddOptions(EaseChoices().Select(e => e.ToString()));
        EasingDropDown.SetValueWithoutNotify(0);
        EasingDropDown.onValueChanged.AddListener(OnEaseChosen);
    }
}
