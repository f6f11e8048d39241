using Antlr4.Runtime;

namespace Tamber.Tamber;

/// <summary>
/// The tokens of the quick pass. The parser never sees blanks and comments, and nothing after it
/// reads them, so one shared token per type stands for all of them (about half of a script's
/// tokens); only the type and the channel of those are ever read (the bracket count, the stream
/// skipping them). The list they go into is kept per thread for the next script. A text that
/// needs the full parse is lexed again with the standard tokens, so its messages see them all.
/// </summary>
internal sealed class QuickPassTokens : ITokenFactory
{
    private const int KeptCapacity = 1 << 16;

    [ThreadStatic] private static List<IToken>? _spareList;

    // blanks, the four kinds of comment and the blanks of a directive line
    private readonly CommonToken?[] _shared = new CommonToken?[8];

    /// <summary>A token stream over <paramref name="text"/> whose blanks and comments share their tokens.</summary>
    public static Stream Open(string text)
    {
        var lexer = new CSharpLexer(new AntlrInputStream(text)) { TokenFactory = new QuickPassTokens() };
        var list = _spareList ?? new List<IToken>(256);
        _spareList = null;
        return new Stream(lexer, list);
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

    /// <summary>A token stream of the quick pass; <see cref="Release"/> hands its list on once the tree no longer needs the stream.</summary>
    internal sealed class Stream : CommonTokenStream
    {
        public Stream(ITokenSource source, List<IToken> list)
            : base(source)
        {
            tokens = list;
        }

        public void Release()
        {
            if (tokens is not List<IToken> list || list.Capacity > KeptCapacity) return;
            list.Clear();
            tokens = new List<IToken>(0);
            _spareList = list;
        }
    }
}
