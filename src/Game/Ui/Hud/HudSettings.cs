/*
 * Holds the HUD's tunable measures as plain number arrays and its palette as strings, then
 * converts them on demand. Load fetches an instance from DesignerData, and Validate reports each
 * broken rule under the name of its field. The properties ending in V turn arrays into vectors
 * without checking them, so they rely on the lengths Validate demands.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// The battle HUD's look (resources "Ui/Hud"): where the buy button and the troop panel stand, the
/// income widget's size, the van's popping anchor, the font sizes and the palette. Lengths are in the
/// canvas's reference units (1080 × 1920).
/// </summary>
public sealed class HudSettings : IDesignerAsset
{
    public const string PATH_IN_RESOURCES = "Ui/Hud";

    public float[] BuyButtonPosition = [310f, 250f];
    public float[] BuyButtonSize = [420f, 190f];
    public float[] OpenButtonSize = [150f, 150f];
    public float[] OpenButtonPosition = [20f, 270f];
    public float ShopPanelHeight = 950f;
    public float[] IncomeWidgetSize = [330f, 250f];
    /// <summary>
    /// Three numbers, read as x, y and z, where the other arrays hold two; zero and negative values
    /// pass validation.
    /// </summary>
    public float[] VanPoppingAnchor = [0f, 2.2f, 0f];
    public float[] PopUpSize = [860f, 1000f];
    public float TitleFontSize = 64f;
    public float ButtonFontSize = 52f;
    public float SmallFontSize = 38f;
    /// <summary>
    /// The last two hex digits are the opacity: E6 is 230 of 255, about 90%.
    /// </summary>
    public string PanelColor = "#27313DE6";
    public string PanelEdgeColor = "#0F151CFF";
    public string GaugeBackColor = "#0F151CB3";
    public string GaugeFillColor = "#FFC83CFF";
    public string GaugePrevisionColor = "#FFF0A0A0";
    public string BadgeColor = "#3B7DD8FF";
    public string TextColor = "#FFFFFFFF";
    public string ShadeColor = "#000000A6";

    public static HudSettings Load() => DesignerData.Load<HudSettings>(PATH_IN_RESOURCES);

    /// <summary>
    /// Built anew at each read, so a changed array shows at the next one; an array shorter than two
    /// would throw here.
    /// </summary>
    public Vector2 BuyButtonPositionV => new(BuyButtonPosition[0], BuyButtonPosition[1]);
    public Vector2 BuyButtonSizeV => new(BuyButtonSize[0], BuyButtonSize[1]);
    public Vector2 OpenButtonPositionV => new(OpenButtonPosition[0], OpenButtonPosition[1]);
    public Vector2 OpenButtonSizeV => new(OpenButtonSize[0], OpenButtonSize[1]);
    public Vector2 IncomeWidgetSizeV => new(IncomeWidgetSize[0], IncomeWidgetSize[1]);
    public Vector2 PopUpSizeV => new(PopUpSize[0], PopUpSize[1]);
    public Vector3 VanPoppingAnchorV => new(VanPoppingAnchor[0], VanPoppingAnchor[1], VanPoppingAnchor[2]);

    /// <summary>
    /// Text that does not parse gives white instead of an exception. Validate uses the same parser,
    /// so a colour it accepts never ends in this fallback.
    /// </summary>
    public static Color ColorOf(string html) => Color.TryParseHtml(html, out var c) ? c : Color.white;

    public void Validate(DesignerValidation v)
    {
        RequireVector(v, nameof(BuyButtonPosition), BuyButtonPosition, 2, positive: false);
        RequireVector(v, nameof(BuyButtonSize), BuyButtonSize, 2, positive: true);
        RequireVector(v, nameof(OpenButtonSize), OpenButtonSize, 2, positive: true);
        RequireVector(v, nameof(IncomeWidgetSize), IncomeWidgetSize, 2, positive: true);
        RequireVector(v, nameof(VanPoppingAnchor), VanPoppingAnchor, 3, positive: false);
        RequireVector(v, nameof(PopUpSize), PopUpSize, 2, positive: true);
        RequireVector(v, nameof(OpenButtonPosition), OpenButtonPosition, 2, positive: false);
        // The finite test is there for positive infinity, which passes "above 0"; NaN already
        // fails the comparison.
        v.Require(ShopPanelHeight > 0 && float.IsFinite(ShopPanelHeight), nameof(ShopPanelHeight), "must be above 0");
        foreach (var (name, size) in new[] { (nameof(TitleFontSize), TitleFontSize), (nameof(ButtonFontSize), ButtonFontSize), (nameof(SmallFontSize), SmallFontSize) })
            v.Require(size > 0 && float.IsFinite(size), name, "must be above 0");
        // The list is written by hand: a new colour field goes unchecked until it is added here.
        foreach (var (name, colour) in new[] { (nameof(PanelColor), PanelColor), (nameof(PanelEdgeColor), PanelEdgeColor), (nameof(GaugeBackColor), GaugeBackColor),
                     (nameof(GaugeFillColor), GaugeFillColor), (nameof(GaugePrevisionColor), GaugePrevisionColor), (nameof(BadgeColor), BadgeColor),
                     (nameof(TextColor), TextColor), (nameof(ShadeColor), ShadeColor) })
            v.Require(Color.TryParseHtml(colour, out _), name, "must be a colour such as \"#RRGGBB\" or \"#RRGGBBAA\": " + colour);
    }

    /// <summary>
    /// The null and length tests come first, so a missing array is reported instead of throwing in
    /// All. With length 2, [420, 0] passes as a position but fails as a size.
    /// </summary>
    private static void RequireVector(DesignerValidation v, string field, float[]? values, int length, bool positive) =>
        v.Require(values is not null && values.Length == length && values.All(x => float.IsFinite(x) && (!positive || x > 0)), field,
            positive ? $"must hold {length} numbers above 0" : $"must hold {length} finite numbers");
}
