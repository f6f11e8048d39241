using Antlr4.Runtime;

namespace Tamber.Tamber;

/// <summary>
/// The lexer's input read straight from the script's own text: the standard stream copies the
/// text into an array first, and the tokens of a kept tree read their text from here later, which
/// an immutable string serves as well.
/// </summary>
internal sealed class StringCharStream : BaseInputCharStream
{
    private readonly string _text;

    public StringCharStream(string text)
    {
        _text = text;
        n = text.Length;
    }

    protected override int ValueAt(int i) => _text[i];

    protected override string ConvertDataToString(int start, int count) => _text.Substring(start, count);
}
