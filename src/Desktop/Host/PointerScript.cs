using System.Globalization;
using System.Numerics;

namespace Korvessa.Desktop;

public enum PointerAction
{
    Down,
    Move,
    Up,
    Wheel,
    Shot,
}

/// <summary>One line of a pointer script: at the start of <see cref="Frame"/> (counted from 1, as the engine's frame count).</summary>
public readonly record struct PointerStep(int Frame, PointerAction Action, Vector2 Position, float Notches = 0f, string File = "");

/// <summary>
/// Pointer events by frame, read from a text file of lines "frame action ...":
/// <c>down|move|up x y</c> and <c>wheel x y notches</c> in screen pixels with the origin at the bottom left,
/// and <c>shot FILE.png</c>, a screenshot of that frame. '#' starts a comment; blank lines are skipped.
/// Frames may not go back, and the button goes down only when up and up only when down.
/// </summary>
public sealed class PointerScript
{
    private PointerScript(IReadOnlyList<PointerStep> steps) => Steps = steps;

    public IReadOnlyList<PointerStep> Steps { get; }

    /// <summary>Reads a script file; any problem is a <see cref="PointerScriptException"/> naming the file and line.</summary>
    public static PointerScript Load(string file, WindowSize screen)
    {
        string[] lines;
        try
        {
            lines = System.IO.File.ReadAllLines(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new PointerScriptException($"Cannot read the pointer script \"{file}\": {e.Message}");
        }

        return Parse(file, lines, screen);
    }

    public static PointerScript Parse(string file, IReadOnlyList<string> lines, WindowSize screen)
    {
        var steps = new List<PointerStep>();
        var held = false;
        var lastFrame = 0;
        for (var i = 0; i < lines.Count; i++)
        {
            var text = lines[i];
            var comment = text.IndexOf('#');
            if (comment >= 0) text = text[..comment];
            if (string.IsNullOrWhiteSpace(text)) continue;
            try
            {
                var step = ParseLine(text, screen);
                if (step.Frame < lastFrame) throw new FormatException($"frame {step.Frame} comes after frame {lastFrame}; frames may not go back");
                if (step.Action == PointerAction.Down && held) throw new FormatException("down while the button is already down");
                if (step.Action == PointerAction.Up && !held) throw new FormatException("up while the button is not down");
                if (step.Action == PointerAction.Down) held = true;
                if (step.Action == PointerAction.Up) held = false;
                lastFrame = step.Frame;
                steps.Add(step);
            }
            catch (FormatException e)
            {
                throw new PointerScriptException($"{file}:{i + 1}: {e.Message}");
            }
        }

        return new PointerScript(steps);
    }

    private static PointerStep ParseLine(string text, WindowSize screen)
    {
        var words = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (!int.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
            throw new FormatException($"\"{words[0]}\" is not a frame number (a whole number from 1)");
        if (words.Length < 2) throw new FormatException("an action (down, move, up, wheel or shot) must follow the frame");
        var action = words[1].ToLowerInvariant() switch
        {
            "down" => PointerAction.Down,
            "move" => PointerAction.Move,
            "up" => PointerAction.Up,
            "wheel" => PointerAction.Wheel,
            "shot" => PointerAction.Shot,
            _ => throw new FormatException($"unknown action \"{words[1]}\" (down, move, up, wheel or shot)"),
        };

        if (action == PointerAction.Shot)
        {
            // The file name is the rest of the line, so it may hold spaces.
            var file = text.Trim()[words[0].Length..].Trim()[words[1].Length..].Trim();
            if (file.Length == 0) throw new FormatException("shot needs a file name");
            if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new FormatException($"shot must name a .png file, not \"{file}\"");
            return new PointerStep(frame, action, Vector2.Zero, File: file);
        }

        var expected = action == PointerAction.Wheel ? 5 : 4;
        if (words.Length != expected)
            throw new FormatException(action == PointerAction.Wheel ? "wheel needs x, y and the notches" : $"{words[1]} needs x and y");
        var x = Number(words[2], "x");
        var y = Number(words[3], "y");
        if (x < 0 || x > screen.Width) throw new FormatException($"x {words[2]} is outside the screen (0 to {screen.Width})");
        if (y < 0 || y > screen.Height) throw new FormatException($"y {words[3]} is outside the screen (0 to {screen.Height})");
        var notches = action == PointerAction.Wheel ? Number(words[4], "notches") : 0f;
        if (action == PointerAction.Wheel && notches == 0f) throw new FormatException("wheel needs a number of notches other than 0");
        return new PointerStep(frame, action, new Vector2(x, y), notches);
    }

    private static float Number(string word, string what)
    {
        if (float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value)) return value;
        throw new FormatException($"{what} \"{word}\" is not a number");
    }
}

/// <summary>A pointer script that cannot be used; the message names the file, the line and the reason.</summary>
public sealed class PointerScriptException(string message) : Exception(message);
