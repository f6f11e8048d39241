using Antlr4.Runtime;

namespace Tamber.Tamber;

/// <summary>
/// The lexer's input read straight from the script's own text: the standard stream copies the
/// text into an array first, and the tokens of a kept tree read their text from here later, which
/// an immutable string serves as well.
/// </summary>
internal sealed class StringCharStream : BaseInputCharStream
{
    // Names, numbers and keywords come back from script to script, so a short token's text is
    // handed out from a small process-wide table instead of being made anew for every token.
    // Strings are immutable and a slot is one reference, so threads sharing it need no lock: a
    // clash only means a text made again.
    private const int SharedTextMaxLength = 32;
    private static readonly string?[] _sharedTexts = new string?[1024];

    private readonly string _text;

    public StringCharStream(string text)
    {
        _text = text;
        n = text.Length;
    }

    protected override int ValueAt(int i) => _text[i];

    protected override string ConvertDataToString(int start, int count)
    {
        if (count > SharedTextMaxLength) return _text.Substring(start, count);
        var span = _text.AsSpan(start, count);
        uint slot = (uint)string.GetHashCode(span) % (uint)_sharedTexts.Length;
        var shared = _sharedTexts[slot];
        if (shared != null && span.SequenceEqual(shared)) return shared;
        return _sharedTexts[slot] = span.ToString();
    }
}
