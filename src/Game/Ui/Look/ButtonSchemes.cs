/*
 * Holds the button colours as designers write them and turns them into the settings that buttons
 * use. Load reads the asset, Validate reports bad entries under their field names, and
 * Scheme.ToSetting parses the colour text and looks up the sprite.
 */
namespace Korvessa.Game;

/// <summary>The four button colour schemes (resources "Ui/Buttons").</summary>
public sealed class ButtonSchemes : IDesignerAsset
{
    public const string PATH_IN_RESOURCES = "Ui/Buttons";

    public Scheme ButtonGreySettings = new();
    public Scheme ButtonGreenSettings = new();
    public Scheme ButtonOrangeSettings = new();
    public Scheme ButtonBlueSettings = new();

    /// <summary>One scheme as written: colours as text, the background as a sprite name.</summary>
    public sealed class Scheme
    {
        /// <summary>
        /// White is the starting value, so a colour left unset still parses.
        /// </summary>
        public string PatternColor = "#FFFFFF";
        public string TextColor = "#FFFFFF";
        public string BGsprite = "";

        /// <summary>
        /// Parses and looks up again on each call and returns a new object, so callers that need it
        /// often should keep the result.
        /// </summary>
        public ButtonSetting ToSetting() => new()
        {
            PatternColor = DesignerColors.ToColor(PatternColor),
            TextColor = DesignerColors.ToColor(TextColor),
            BGsprite = UiSprites.Find(BGsprite),
        };
    }

    public static ButtonSchemes Load() => DesignerData.Load<ButtonSchemes>(PATH_IN_RESOURCES);

    public void Validate(DesignerValidation v)
    {
        Check(v, nameof(ButtonGreySettings), ButtonGreySettings);
        Check(v, nameof(ButtonGreenSettings), ButtonGreenSettings);
        Check(v, nameof(ButtonOrangeSettings), ButtonOrangeSettings);
        Check(v, nameof(ButtonBlueSettings), ButtonBlueSettings);
    }

    /// <summary>
    /// A missing scheme is reported and ends the check, since reading its colours would throw.
    /// Other problems are reported under a full path such as "ButtonGreySettings.TextColor".
    /// </summary>
    private static void Check(DesignerValidation v, string field, Scheme? scheme)
    {
        if (!v.Require(scheme is not null, field, "is required")) return;
        DesignerColors.RequireColor(v, scheme!.PatternColor, field + "." + nameof(Scheme.PatternColor));
        DesignerColors.RequireColor(v, scheme.TextColor, field + "." + nameof(Scheme.TextColor));
        DesignerColors.RequireSprite(v, scheme.BGsprite, field + "." + nameof(Scheme.BGsprite));
    }
}
