/*
 * Holds the sizes and colours of the header and its flying icons, loaded as designer data from
 * Path. Colours are written as hex strings, and Validate both checks the sizes and turns those
 * strings into the Color fields that drawing code can use.
 */
using System.Text.Json.Serialization;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>The look of the currency header and of the flying icons ("Ui/Header").</summary>
public sealed class HeaderSettings : IDesignerAsset
{
    public const string Path = "Ui/Header";

    public float Height = 120f;
    public float SlotWidth = 300f;
    public float FontSize = 52f;
    public float IconSize = 84f;
    public float FlyIconSize = 90f;
    public string BarColor = "#141A2BCC";
    public string SlotColor = "#0B0F1AE6";
    public string TextColor = "#FFFFFF";
    public string PlusColor = "#5BC236";
    public string PlusGreyColor = "#7D8290";

    /// <summary>
    /// Derived from the strings above and kept out of the JSON; they hold default values until
    /// Validate has run.
    /// </summary>
    [JsonIgnore] public Color Bar, Slot, Text, Plus, PlusGrey;

    public static HeaderSettings Load() => DesignerData.Load<HeaderSettings>(Path);

    public void Validate(DesignerValidation v)
    {
        // Zero is refused as well as negative sizes.
        v.Require(Height > 0, nameof(Height), "must be positive");
        v.Require(SlotWidth > 0, nameof(SlotWidth), "must be positive");
        v.Require(FontSize > 0, nameof(FontSize), "must be positive");
        v.Require(IconSize > 0, nameof(IconSize), "must be positive");
        v.Require(FlyIconSize > 0, nameof(FlyIconSize), "must be positive");
        // Parsing receives the validation object and the field's name along with the text. A new
        // colour needs its string, its ignored Color field and a line here.
        Bar = OverlaySettings.ParseColour(v, nameof(BarColor), BarColor);
        Slot = OverlaySettings.ParseColour(v, nameof(SlotColor), SlotColor);
        Text = OverlaySettings.ParseColour(v, nameof(TextColor), TextColor);
        Plus = OverlaySettings.ParseColour(v, nameof(PlusColor), PlusColor);
        PlusGrey = OverlaySettings.ParseColour(v, nameof(PlusGreyColor), PlusGreyColor);
    }
}
