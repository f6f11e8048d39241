/*
 * Splits the command line into stress settings and arguments for the program. Parse picks its
 * options out wherever they stand and passes the others on in their order. A bad value gives null
 * with an error text and an empty rest, so callers must test the result first.
 */
namespace Korvessa.Tools.RenderStress;

/// <summary>What the stress run builds and how it runs.</summary>
public sealed record StressSettings(int Objects, (int Width, int Height)? Window, bool Uncapped, bool Static, bool CloseUp)
{
    public const int DefaultObjects = 1500;

    /// <summary>Reads the stress options off the front of the command line; the rest is the program's.</summary>
    public static StressSettings? Parse(string[] args, out string[] rest, out string? error)
    {
        var objects = DefaultObjects;
        (int, int)? window = null;
        var uncapped = false;
        var still = false;
        var closeUp = false;
        var others = new List<string>();
        error = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard checks the value as well, so a missing, unreadable or non-positive
                // count falls through to the error case below. A repeated option overwrites the
                // earlier one.
                case "--objects" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0:
                    objects = n;
                    i++;
                    break;
                case "--window" when i + 1 < args.Length && TryParseSize(args[i + 1], out var size):
                    window = size;
                    i++;
                    break;
                // Must stay after the two guarded cases, since it matches the same names without
                // conditions.
                case "--objects" or "--window":
                    error = $"{args[i]} needs a value ({(args[i] == "--objects" ? "a positive whole number" : "WxH")})";
                    rest = [];
                    return null;
                case "--uncapped":
                    uncapped = true;
                    break;
                case "--static":
                    still = true;
                    break;
                case "--close-up":
                    closeUp = true;
                    break;
                default:
                    others.Add(args[i]);
                    break;
            }
        }

        rest = [.. others];
        return new StressSettings(objects, window, uncapped, still, closeUp);
    }

    private static bool TryParseSize(string text, out (int, int) size)
    {
        size = default;
        var parts = text.Split('x');
        // Accepts exactly two numbers around a lower-case x, each at least 200: 1280x720 passes,
        // 199x600 does not.
        if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) || w < 200 || h < 200) return false;
        size = (w, h);
        return true;
    }
}
