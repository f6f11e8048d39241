using Antlr4.Runtime;
using Antlr4.Runtime.Atn;
using Tamber.Tamber.csharp_grammar;

namespace Tamber.Tamber;

/// <summary>
/// What the quick pass of a parse works with, kept per thread for the next script: its token
/// stream, its parser and its lexer (a new lexer once the error output has been redirected, as
/// the lexer reports to the outputs of the day it was made). The parser never sees blanks and comments, and nothing after it reads them, so one
/// shared token per kind stands for all of them (about a third of a script's tokens); only the
/// type and the channel of those are ever read (the bracket count, the stream skipping them). A
/// text that needs the full parse is lexed again with the standard tokens, so its messages see
/// them all.
/// </summary>
internal sealed class QuickPass : ITokenFactory
{
    private const int KeptCapacity = 1 << 16;

    [ThreadStatic] private static QuickPass? _spare;

    // blanks, the four kinds of comment and the blanks of a directive line
    private readonly CommonToken?[] _shared = new CommonToken?[8];
    private readonly TokenStream _tokens;
    private readonly CSharpParser _parser;

    // what the stream reads while the pass waits, so that it holds nothing of the last text
    private static readonly StringCharStream _nothing = new("");

    private CSharpLexer _lexer;

    private QuickPass()
    {
        _lexer = new CSharpLexer(_nothing) { TokenFactory = this };
        _tokens = new TokenStream(_lexer);
        _parser = new CSharpParser(_tokens) { ErrorHandler = new QuickPassErrorStrategy() };
        _parser.KeepForReuse();
        _parser.Interpreter.PredictionMode = PredictionMode.SLL;
        _parser.RemoveErrorListeners();
    }

    public CommonTokenStream Tokens => _tokens;

    public CSharpParser Parser => _parser;

    /// <summary>This thread's quick pass (a new one while another parse on the thread holds it), over <paramref name="text"/>.</summary>
    public static QuickPass Open(string text)
    {
        var pass = _spare ?? new QuickPass();
        _spare = null;
        Array.Clear(pass._shared);
        var input = new StringCharStream(text);
        if (pass._lexer.WritesToCurrentOutputs) pass._lexer.Restart(input);
        else pass._lexer = new CSharpLexer(input) { TokenFactory = pass };
        pass._tokens.SetTokenSource(pass._lexer);
        pass._parser.TokenStream = pass._tokens;
        pass._parser.ResetDepth();
        return pass;
    }

    /// <summary>
    /// Hands the pass on to the next parse of the thread once the tree no longer needs its stream.
    /// A waiting pass holds nothing of the text it parsed: the text and its tree belong to the caller.
    /// </summary>
    public void Release()
    {
        if (_tokens.Capacity > KeptCapacity) return;
        _lexer.Restart(_nothing);
        _tokens.SetTokenSource(_lexer);
        Array.Clear(_shared);
        _parser.ForgetLastText();
        _spare = this;
    }

    public IToken Create(Tuple<ITokenSource, ICharStream> source, int type, string text, int channel, int start, int stop, int line, int charPositionInLine)
    {
        if ((channel == TokenConstants.HiddenChannel || channel == CSharpLexer.COMMENTS_CHANNEL) && text == null && Shared(type, channel, source) is { } shared)
        {
            return shared;
        }

        var token = new CommonToken(source, type, channel, start, stop) { Line = line, Column = charPositionInLine };
        if (text != null) token.Text = text;
        return token;
    }

    public IToken Create(int type, string text) => new CommonToken(type, text);

    private CommonToken? Shared(int type, int channel, Tuple<ITokenSource, ICharStream> source)
    {
        for (int i = 0; i < _shared.Length; i++)
        {
            var token = _shared[i];
            if (token == null) return _shared[i] = new CommonToken(source, type, channel, -1, -1);
            if (token.Type == type && token.Channel == channel) return token;
        }

        return null;
    }

    private sealed class TokenStream(ITokenSource source) : CommonTokenStream(source)
    {
        public int Capacity => tokens is List<IToken> list ? list.Capacity : 0;
    }

    /// <summary>
    /// Gives up at the first error without writing its message: the quick pass has no listener to
    /// tell, and the message would read the shared blank tokens.
    /// </summary>
    private sealed class QuickPassErrorStrategy : BailErrorStrategy
    {
        public override void ReportError(Parser recognizer, RecognitionException e)
        {
        }
    }
}
