/*
 * Lets the user type commands into an in-window console and read their output. HandleKeys changes
 * the state: it opens or closes the console, edits the input line and passes finished lines to
 * DebugConsoleBridge. Draw then paints that state over the top 45 percent of the window. The open
 * flag, output and history live in DebugConsole, while the typed text, the history position and a
 * cache of wrapped lines live here.
 */
using System.Numerics;
using System.Text;
using Korvessa.Engine;
using Raylib_cs;

namespace Korvessa.Desktop;

/// <summary>
/// The debug console over the top of the window, toggled with the backquote key: the console's
/// output, an input line, Enter to run, Up/Down through the history, Escape to close.
/// </summary>
public sealed class ConsoleOverlay
{
    private const float FontSize = 16f;
    private const float LineHeight = 19f;
    // The sizes above are for a window 960 pixels tall; a taller one scales them, so the text stays as legible.
    private const float ReferenceHeight = 960f;

    private readonly FontSet _fonts;
    private readonly StringBuilder _input = new();
    /// <summary>
    /// Runs from 0 to History.Count; the value Count stands for the empty line after the last
    /// entry.
    /// </summary>
    private int _historyIndex;
    private const float Margin = 8f;

    private readonly List<string> _wrappedOutput = [];
    private readonly List<string> _wrappedInput = [];
    /// <summary>
    /// Measures at the current _scale, so _scale has to be set before anything is wrapped.
    /// </summary>
    private readonly Func<string, float> _measure;
    private int _shownVersion = -1;
    private int _shownWidth = -1;
    private float _scale = 1f;

    public ConsoleOverlay(FontSet fonts)
    {
        _fonts = fonts;
        _measure = text => Raylib.MeasureTextEx(_fonts.Regular, text, FontSize * _scale, 0f).X;
    }

    public bool IsOpen
    {
        get => DebugConsole.IsOpen;
        private set => DebugConsole.IsOpen = value;
    }

    /// <summary>Reads the keyboard; called at the input stage so typing never reaches the game.</summary>
    public void HandleKeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.Grave))
        {
            IsOpen = !IsOpen;
            // The backquote press also queues a character; emptying the queue keeps it, and
            // anything else typed in that frame, out of the input line.
            DrainCharacters();
            return;
        }

        if (!IsOpen) return;
        if (Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            IsOpen = false;
            return;
        }

        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // Codes below 32 are control characters and would not show as text.
            if (c != '`' && c >= 32) _input.Append(char.ConvertFromUtf32(c));
        }

        if ((Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) && _input.Length > 0)
            _input.Length--;
        if (Raylib.IsKeyPressed(KeyboardKey.Enter)) Submit();
        if (Raylib.IsKeyPressed(KeyboardKey.Up)) Recall(-1);
        if (Raylib.IsKeyPressed(KeyboardKey.Down)) Recall(+1);
    }

    private static void DrainCharacters()
    {
        while (Raylib.GetCharPressed() != 0) { }
    }

    private void Submit()
    {
        var line = _input.ToString().Trim();
        _input.Clear();
        if (line.Length == 0) return;
        DebugConsoleBridge.Execute(line);
        // Read after Execute, so entries added by this command are counted and the next Up starts
        // from the end.
        _historyIndex = DebugConsole.History.Count;
    }

    private void Recall(int step)
    {
        var history = DebugConsole.History;
        if (history.Count == 0) return;
        // With three entries and the index at 3, Up gives 2, the last entry; Down from there gives
        // 3 again, which leaves the line empty.
        _historyIndex = Math.Clamp(_historyIndex + step, 0, history.Count);
        _input.Clear();
        if (_historyIndex < history.Count) _input.Append(history[_historyIndex]);
    }

    public void Draw()
    {
        if (!IsOpen) return;
        var width = Raylib.GetScreenWidth();
        var height = (int)(Raylib.GetScreenHeight() * 0.45f);
        // A window 1440 pixels tall gives 1.5, so 24 pixel text; one of 720 stays at 1 rather than
        // shrinking.
        var scale = Math.Max(1f, Raylib.GetScreenHeight() / ReferenceHeight);
        float fontSize = FontSize * scale, lineHeight = LineHeight * scale, margin = Margin * scale;
        var textWidth = width - 2 * margin;

        // Long lines wrap at the window's edge; the output is wrapped again only when it or the width changes.
        if (_shownVersion != DebugConsole.OutputVersion || _shownWidth != width || _scale != scale)
        {
            // Stored before wrapping because _measure reads it; otherwise lines would break at the
            // old text size.
            _scale = scale;
            _wrappedOutput.Clear();
            foreach (var line in DebugConsole.Output) ConsoleLineWrap.Wrap(line, textWidth, _measure, _wrappedOutput);
            _shownVersion = DebugConsole.OutputVersion;
            _shownWidth = width;
        }

        // Twice the seconds, taken modulo 2, shows the caret for half a second and hides it for
        // the next half.
        var caret = (int)(Raylib.GetTime() * 2) % 2 == 0 ? "_" : "";
        _wrappedInput.Clear();
        ConsoleLineWrap.Wrap("> " + _input + caret, textWidth, _measure, _wrappedInput);
        var inputHeight = (int)(_wrappedInput.Count * lineHeight + 9 * scale);

        Raylib.DrawRectangle(0, 0, width, height, new Raylib_cs.Color(10, 12, 16, 220));
        Raylib.DrawRectangle(0, height - inputHeight, width, inputHeight, new Raylib_cs.Color(30, 34, 44, 240));

        var y = height - inputHeight - 6f * scale - lineHeight;
        // Works upwards from the last output line and stops once a row would lie wholly above the
        // window.
        for (var i = _wrappedOutput.Count - 1; i >= 0 && y > -lineHeight; i--, y -= lineHeight)
            Raylib.DrawTextEx(_fonts.Regular, _wrappedOutput[i], new Vector2(margin, y), fontSize, 0f, new Raylib_cs.Color(210, 215, 225, 255));

        for (var i = 0; i < _wrappedInput.Count; i++)
            Raylib.DrawTextEx(_fonts.Regular, _wrappedInput[i], new Vector2(margin, height - inputHeight + 5 * scale + i * lineHeight), fontSize, 0f, Raylib_cs.Color.White);
    }
}
