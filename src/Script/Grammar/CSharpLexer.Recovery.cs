using Antlr4.Runtime;

namespace Tamber.Tamber;

// The generated half carries a CLSCompliant mark that this assembly does not need.
#pragma warning disable CS3021
public partial class CSharpLexer
{
    /// <summary>
    /// After a lexing error only the character where the failed token began is dropped, and
    /// lexing goes on right after it: an unterminated string or character literal loses its
    /// quote, not the rest of the line (the runtime alone would drop all it had read).
    /// </summary>
    public override void Recover(LexerNoViableAltException e)
    {
        var input = (ICharStream)InputStream;
        input.Seek(e.StartIndex);
        Line = TokenStartLine;
        Column = TokenStartColumn;
        if (input.LA(1) != IntStreamConstants.EOF) Interpreter.Consume(input);
    }
}
