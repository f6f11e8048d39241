using System.Globalization;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>One editable sensitivity of the settings tab: its value, its text field and its title label.</summary>
public sealed class CameraParameter
{
    public string Title;
    public float Value;
    public InputField? Field;
    public Text? TitleText;

    public CameraParameter(string title, float value, InputField? field, Text? titleText)
    {
        Title = title;
        Value = value;
        Field = field;
        TitleText = titleText;
        if (TitleText is not null) TitleText.text = title;
        if (Field is null) return;
        Field.SetTextWithoutNotify(value.ToString(CultureInfo.InvariantCulture));
        Field.onValueChanged.AddListener(OnEdited);
    }

    /// <summary>A text that is not a number keeps the value it had, so a half-typed edit never zeroes it.</summary>
    public void OnEdited(string text)
    {
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) && float.IsFinite(parsed)) Value = parsed;
    }
}
