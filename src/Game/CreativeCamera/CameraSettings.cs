using System.Globalization;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>The creative camera's designer settings (resources "CreativeCamera/CameraSettings").</summary>
public sealed class CameraSettings : IDesignerAsset
{
    public const string PATH_IN_RESOURCES = "CreativeCamera/CameraSettings";

    /// <summary>The type name of the component on the tool's camera object that resets its camera.</summary>
    public string CameraType = nameof(CameraRig);

    /// <summary>The sensitivities when nothing sets them: degrees (or units) a second.</summary>
    public const float DefaultForwardBackwardSensitivity = 90f, DefaultSensitivity = 45f;

    public float ForwardBackwardSensitivity = DefaultForwardBackwardSensitivity;
    public float UpDownSensitivity = DefaultSensitivity;
    public float YawSensitivity = DefaultSensitivity;
    public float PitchSensitivity = DefaultSensitivity;
    public Ease Ease = Ease.InOutBack;

    /// <summary>
    /// A copy of the designer file: the tool edits its ease at run time, and the loaded file is shared and
    /// must stay as written.
    /// </summary>
    public static CameraSettings Load() => (CameraSettings)DesignerData.Load<CameraSettings>(PATH_IN_RESOURCES).MemberwiseClone();

    public void Validate(DesignerValidation v)
    {
        v.Require(!string.IsNullOrWhiteSpace(CameraType), nameof(CameraType), "must name a component type");
        Sensitivity(v, nameof(ForwardBackwardSensitivity), ForwardBackwardSensitivity);
        Sensitivity(v, nameof(UpDownSensitivity), UpDownSensitivity);
        Sensitivity(v, nameof(YawSensitivity), YawSensitivity);
        Sensitivity(v, nameof(PitchSensitivity), PitchSensitivity);
        v.Require(Enum.IsDefined(Ease), nameof(Ease), "is not an ease");
    }

    private static void Sensitivity(DesignerValidation v, string field, float value) =>
        v.Require(float.IsFinite(value), field, "must be a finite number, not " + value.ToString(CultureInfo.InvariantCulture));
}
