using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>Colours and sprites as the UI's designer files write them: "#RRGGBB" or "#RRGGBBAA", and atlas sprite names.</summary>
public static class DesignerColors
{
    public static bool RequireColor(DesignerValidation v, string? text, string field) =>
        v.Require(Color.TryParseHtml(text, out _), field, "must be a colour \"#RRGGBB\" or \"#RRGGBBAA\", not \"" + text + "\"");

    public static bool RequireSprite(DesignerValidation v, string? name, string field) =>
        v.Require(!string.IsNullOrEmpty(name) && UiSprites.Find(name) is not null, field, "names no sprite of the atlas: \"" + name + "\"");

    /// <summary>The colour of a checked field.</summary>
    public static Color ToColor(string text) => Color.TryParseHtml(text, out var color) ? color : Color.white;
}
