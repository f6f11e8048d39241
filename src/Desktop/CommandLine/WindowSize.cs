using System.Globalization;
using Korvessa.Engine;

namespace Korvessa.Desktop;

/// <summary>A window size in pixels, as --size gives it ("540x960").</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    public const int Min = 200;
    public const int Max = 4096;

    public static readonly WindowSize Default = new(Screen.DefaultWidth, Screen.DefaultHeight);

    /// <summary>Reads "WxH"; null with the reason when the text is not a size the window can take.</summary>
    public static WindowSize? Parse(string text, out string? problem)
    {
        problem = null;
        var parts = text.Trim().Split('x', 'X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height))
        {
            problem = $"--size must be WIDTHxHEIGHT in pixels (e.g. 540x960), not \"{text}\".";
            return null;
        }

        if (width is < Min or > Max || height is < Min or > Max)
        {
            problem = $"--size {width}x{height} is outside {Min}x{Min} to {Max}x{Max}.";
            return null;
        }

        return new WindowSize(width, height);
    }

    public override string ToString() => $"{Width}x{Height}";
}
