using System.Text.Json.Serialization;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>The prize wheel's designer data ("Ui/Wheel"): the prizes after the two soldiers, and each slice's colour.</summary>
public sealed class WheelSettings : IDesignerAsset
{
    public const string Path = "Ui/Wheel";
    public const int MinPrizes = 4;

    public List<Prize> Prizes = [];
    public string[] SegmentColors = [];

    [JsonIgnore] public Color[] Colors = [];

    public static WheelSettings Load() => DesignerData.Load<WheelSettings>(Path);

    public void Validate(DesignerValidation v)
    {
        // The wheel shows two soldiers and four of these; fewer would leave slices empty.
        v.Require(Prizes.Count >= MinPrizes, nameof(Prizes), "must hold at least " + MinPrizes + " prizes");
        for (var i = 0; i < Prizes.Count; i++)
        {
            var field = nameof(Prizes) + "[" + i + "]";
            v.Require(Prizes[i] is not null, field, "is missing");
            v.Require(Enum.IsDefined(Prizes[i].Type), field + ".Type", "is not a known prize type: " + (int)Prizes[i].Type);
            v.Require(Prizes[i].Amount > 0, field + ".Amount", "must be above 0");
        }

        v.Require(SegmentColors.Length == PopUpWheel.NBSEGMENTS, nameof(SegmentColors), "must hold " + PopUpWheel.NBSEGMENTS + " colours");
        Colors = new Color[SegmentColors.Length];
        for (var i = 0; i < SegmentColors.Length; i++) Colors[i] = OverlaySettings.ParseColour(v, nameof(SegmentColors) + "[" + i + "]", SegmentColors[i]);
    }
}
