using System.Globalization;

namespace Korvessa.Game;

/// <summary>How a plain number is shown to the player.</summary>
public static class NumberText
{
    /// <summary>General format in the player's culture, at most 15 significant digits.</summary>
    public static string General(double value) =>
        // A rounded small negative is -0, which would print as "-0".
        (value == 0 ? 0 : value).ToString("G15", CultureInfo.CurrentCulture);
}
