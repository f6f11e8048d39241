/*
 * Holds the tunable values of the overlays, which Load reads through DesignerData. The root's
 * Validate hands each section to that section's own Validate, which checks the numbers and also
 * parses the colour strings into the Color fields beside them. The parsed colours therefore mean
 * something only after validation, and OverlayTemplates reads them when it builds widgets.
 */
using System.Text.Json.Serialization;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>The designer values of the unit overlays, arrows, floating texts and droplets ("Ui/Overlays").</summary>
public sealed class OverlaySettings : IDesignerAsset
{
    public const string Path = "Ui/Overlays";

    public EnemyOverlayValues Enemy = new();
    public AllyOverlayValues Ally = new();
    public BigLevelHeights PowerUp = new();
    public PreviewArrowValues PreviewArrow = new();
    public TargetArrowValues TargetArrow = new();
    public DropletValues Droplets = new();

    public static OverlaySettings Load() => DesignerData.Load<OverlaySettings>(Path);

    public void Validate(DesignerValidation v)
    {
        // A new section must be added here too, or its values go unchecked and its colours stay
        // unparsed.
        v.Child(Enemy, nameof(Enemy), Enemy.Validate);
        v.Child(Ally, nameof(Ally), Ally.Validate);
        v.Child(PowerUp, nameof(PowerUp), PowerUp.Validate);
        v.Child(PreviewArrow, nameof(PreviewArrow), PreviewArrow.Validate);
        v.Child(TargetArrow, nameof(TargetArrow), TargetArrow.Validate);
        v.Child(Droplets, nameof(Droplets), Droplets.Validate);
    }

    /// <summary>A "#RRGGBB" or "#RRGGBBAA" colour of a designer file, or the failure naming its field.</summary>
    public static Color ParseColour(DesignerValidation v, string field, string text)
    {
        // The parsed value is returned whether or not the text was valid, so a caller's colour can
        // be relied on only if this requirement held.
        v.Require(Color.TryParseHtml(text, out var colour), field, "is not a colour (\"#RRGGBB\" or \"#RRGGBBAA\"): \"" + text + "\"");
        return colour;
    }
}

public sealed class EnemyOverlayValues
{
    public float[] BarSize = [16f, 50f];
    public float[] BarricadeBarSize = [100f, 18f];
    public string BarColor = "#E8412E";
    public string TrailColor = "#FFFFFF";
    public string BarricadeBarColor = "#F2A531";

    /// <summary>
    /// Filled by Validate from the strings above and kept out of the JSON; until then they hold the
    /// default colour.
    /// </summary>
    [JsonIgnore] public Color Bar, Trail, BarricadeBar;

    public void Validate(DesignerValidation v)
    {
        // The length is tested first, so a short array such as [16] fails here instead of being
        // indexed out of range.
        v.Require(BarSize.Length == 2 && BarSize[0] > 0 && BarSize[1] > 0, nameof(BarSize), "must be two positive sizes");
        v.Require(BarricadeBarSize.Length == 2 && BarricadeBarSize[0] > 0 && BarricadeBarSize[1] > 0, nameof(BarricadeBarSize), "must be two positive sizes");
        Bar = OverlaySettings.ParseColour(v, nameof(BarColor), BarColor);
        Trail = OverlaySettings.ParseColour(v, nameof(TrailColor), TrailColor);
        BarricadeBar = OverlaySettings.ParseColour(v, nameof(BarricadeBarColor), BarricadeBarColor);
    }
}

/// <summary>
/// Used as it is for power-ups and extended by the ally values, which is why Validate is virtual.
/// </summary>
public class BigLevelHeights
{
    public float UA_BigTextYPosDown = -40f;
    public float UA_BigTextYPosUp = 60f;

    public virtual void Validate(DesignerValidation v) =>
        v.Require(float.IsFinite(UA_BigTextYPosDown) && float.IsFinite(UA_BigTextYPosUp), nameof(UA_BigTextYPosDown), "must be finite");
}

public sealed class AllyOverlayValues : BigLevelHeights
{
    public float TimeToDisapearAfterDamage = 2f;
    public float ShowBarUnderLifeRatio = 0.5f;
    public float[] BarSize = [90f, 14f];
    public string BaseHealthBarColor = "#5BD23C";
    public string HealingHealthBarColor = "#3CB4FF";

    [JsonIgnore] public Color Base, Healing;

    public override void Validate(DesignerValidation v)
    {
        // Keeps the inherited check on the two heights, which the override would otherwise drop.
        base.Validate(v);
        v.Require(TimeToDisapearAfterDamage >= 0, nameof(TimeToDisapearAfterDamage), "must not be negative");
        // Both ends are allowed, and NaN fails because it satisfies neither comparison.
        v.Require(ShowBarUnderLifeRatio is >= 0 and <= 1, nameof(ShowBarUnderLifeRatio), "must be a ratio from 0 to 1");
        v.Require(BarSize.Length == 2 && BarSize[0] > 0 && BarSize[1] > 0, nameof(BarSize), "must be two positive sizes");
        Base = OverlaySettings.ParseColour(v, nameof(BaseHealthBarColor), BaseHealthBarColor);
        Healing = OverlaySettings.ParseColour(v, nameof(HealingHealthBarColor), HealingHealthBarColor);
    }
}

public sealed class PreviewArrowValues
{
    public string YellowBarColor = "#FFD23C";

    /// <summary>
    /// Parsed by Validate; the preview arrow template uses it both for the bar and for the widget's
    /// YellowBarColor.
    /// </summary>
    [JsonIgnore] public Color Yellow;

    public void Validate(DesignerValidation v) => Yellow = OverlaySettings.ParseColour(v, nameof(YellowBarColor), YellowBarColor);
}

public sealed class TargetArrowValues
{
    public float LineZOffset = 0.2f;
    public float ScrollingSpeed = 1.5f;

    /// <summary>
    /// Negative values pass; only NaN and the infinities are refused.
    /// </summary>
    public void Validate(DesignerValidation v) =>
        v.Require(float.IsFinite(LineZOffset) && float.IsFinite(ScrollingSpeed), nameof(ScrollingSpeed), "must be finite");
}

public sealed class DropletValues
{
    public float[] Amount = [8f, 14f];
    public float DelayBetweenDroplets = 0.02f;
    public float[] DropletLifetime = [0.4f, 0.8f];
    public float[] DropletSpeed = [300f, 700f];

    public void Validate(DesignerValidation v)
    {
        Range(v, nameof(Amount), Amount);
        Range(v, nameof(DropletLifetime), DropletLifetime);
        Range(v, nameof(DropletSpeed), DropletSpeed);
        // Zero is accepted as no delay.
        v.Require(DelayBetweenDroplets >= 0, nameof(DelayBetweenDroplets), "must not be negative");
    }

    /// <summary>
    /// Equal ends pass, so [8, 8] is a fixed value, while [14, 8] fails on order and [8] fails on
    /// length before its second element is read.
    /// </summary>
    private static void Range(DesignerValidation v, string field, float[] range) =>
        v.Require(range.Length == 2 && range[0] >= 0 && range[0] <= range[1], field, "must be a range [min, max] with 0 <= min <= max");
}
