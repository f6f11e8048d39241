/*
 * Checks how script text is cut into tokens: which rule wins, which channel a token goes to, where
 * it is placed and what happens to characters that fit no rule. Rows of input and expected text
 * feed the theories, which run the lexer through GrammarKit and flatten the tokens into one
 * string, so that kind, text, order and count are compared together. Facts cover positions and
 * indices, which the flattened rows leave out. Most expectations follow from the longest match
 * winning and from '/', '$' and '@' counting as name characters, so a small change to a rule can
 * move many rows.
 */
using Antlr4.Runtime;
using Tamber.Tamber;

namespace Korvessa.Script.Tests;

public class LexerTests
{
    /// <summary>Text, then its default-channel tokens as "NAME text" joined by " | ".</summary>
    public static TheoryData<string, string> VisibleTokens => new()
    {
        // keywords against identifiers
        { "if", "IF if" },
        { "iffy if/x _if", "IDENTIFIER iffy | IDENTIFIER if/x | IDENTIFIER _if" },
        { "@if", "IDENTIFIER @if" },
        { "@@name", "IDENTIFIER @@name" },
        { "function var this class", "FUNCTION function | VAR var | IDENTIFIER this | IDENTIFIER class" },
        { "__arglist", "ARGLIST __arglist" },
        // '$', '@' and '/' inside names
        { "$score", "IDENTIFIER $score" },
        { "$ @", "IDENTIFIER $ | IDENTIFIER @" },
        { "x/2 a/b/c", "IDENTIFIER x/2 | IDENTIFIER a/b/c" },
        { "Canvas/Panel/Button", "IDENTIFIER Canvas/Panel/Button" },
        { "x / 2", "IDENTIFIER x | DIV / | INTEGER_LITERAL 2" },
        { "4/2", "INTEGER_LITERAL 4 | DIV / | INTEGER_LITERAL 2" },
        { "x/=2", "IDENTIFIER x/ | ASSIGNMENT = | INTEGER_LITERAL 2" },
        { "x /= 2", "IDENTIFIER x | OP_DIV_ASSIGNMENT /= | INTEGER_LITERAL 2" },
        { "a/ b", "IDENTIFIER a/ | IDENTIFIER b" },
        { "a//note", "IDENTIFIER a//note" },
        { "a /*c*/ b", "IDENTIFIER a | IDENTIFIER b" },
        { "a/*c*/", "IDENTIFIER a/ | STAR * | IDENTIFIER c | STAR * | DIV /" },
        { "\\u0061bc", "IDENTIFIER \\u0061bc" },
        { "x\\u0062", "IDENTIFIER x\\u0062" },
        { "\u00D7\u00B1", "IDENTIFIER \u00D7\u00B1" },
        // U+3000 is white space between names and a letter inside one
        { "a \u3000 b", "IDENTIFIER a | IDENTIFIER b" },
        { "a\u3000b", "IDENTIFIER a\u3000b" },
        // number forms
        { "1.5#3", "HUGENUMBER_LITERAL 1.5#3" },
        { "1.5", "REAL_LITERAL 1.5" },
        { "1#3", "INTEGER_LITERAL 1 | SHARP #" },
        { "1.ToString 2.x 1.e5", "LITERAL_ACCESS 1.ToString | LITERAL_ACCESS 2.x | LITERAL_ACCESS 1.e5" },
        { "10L.x", "LITERAL_ACCESS 10L.x" },
        { "1e5 10f .5 2.5e-3m", "REAL_LITERAL 1e5 | REAL_LITERAL 10f | REAL_LITERAL .5 | REAL_LITERAL 2.5e-3m" },
        { "10L 10UL 10lu 7", "INTEGER_LITERAL 10L | INTEGER_LITERAL 10UL | INTEGER_LITERAL 10lu | INTEGER_LITERAL 7" },
        { "0x1F 0XffL", "HEX_INTEGER_LITERAL 0x1F | HEX_INTEGER_LITERAL 0XffL" },
        { "x.5", "IDENTIFIER x | REAL_LITERAL .5" },
        // strings and characters
        { "\"a\\tb\"", "REGULAR_STRING \"a\\tb\"" },
        { "'x' '\\n' '\\x41' '\\u0041'", "CHARACTER_LITERAL 'x' | CHARACTER_LITERAL '\\n' | CHARACTER_LITERAL '\\x41' | CHARACTER_LITERAL '\\u0041'" },
        { "@\"say \"\"hi\"\" \"\"x\"\"\"", "VERBATIUM_STRING @\"say \"\"hi\"\" \"\"x\"\"\"" },
        { "@\"two\nlines\"", "VERBATIUM_STRING @\"two\nlines\"" },
        { "$\"a\"", "IDENTIFIER $ | REGULAR_STRING \"a\"" },
        // operators: no token for '>>', '>>=' or '=>'
        { "a >> b", "IDENTIFIER a | GT > | GT > | IDENTIFIER b" },
        { "x >>= 1", "IDENTIFIER x | GT > | OP_GE >= | INTEGER_LITERAL 1" },
        { "x => 1", "IDENTIFIER x | ASSIGNMENT = | GT > | INTEGER_LITERAL 1" },
        { "<<= ?? :: -> |= ||", "OP_LEFT_SHIFT_ASSIGNMENT <<= | OP_COALESCING ?? | DOUBLE_COLON :: | OP_PTR -> | OP_OR_ASSIGNMENT |= | OP_OR ||" },
        // comments and directives leave nothing visible but '#'
        { "/**/ /***/ /// doc\n// line", "" },
        { "#region any ; + { text\nx", "SHARP # | IDENTIFIER x" },
        { "#if DEBUG\nx\n#endif", "SHARP # | IDENTIFIER x | SHARP #" },
        { "#region a\ry", "SHARP # | IDENTIFIER y" },
        { "\u00EF\u00BB\u00BF x", "BYTE_ORDER_MARK \u00EF\u00BB\u00BF | IDENTIFIER x" },
        // the three characters are letters too, so the longest match glues a following name on
        { "\u00EF\u00BB\u00BFx", "IDENTIFIER \u00EF\u00BB\u00BFx" },
        // failures part-way fall back to the longest rule that matched
        { "a /* open", "IDENTIFIER a | DIV / | STAR * | IDENTIFIER open" },
        { "@\"open x", "IDENTIFIER @ | IDENTIFIER open | IDENTIFIER x" },
    };

    /// <summary>
    /// Spacing changes the meaning in many rows. "x/=2" gives the name "x/" and then '=', because
    /// the name rule takes the slash before the division operator gets a chance. "x /= 2" gives
    /// OP_DIV_ASSIGNMENT, because the space has already ended the name. "4/2" divides without
    /// spaces, since a number cannot take in the slash.
    /// </summary>
    [Theory]
    [MemberData(nameof(VisibleTokens))]
    public void Default_channel_tokens(string text, string expected)
    {
        // A text with no visible token joins to the empty string, which is what the comment-only
        // row expects.
        Assert.Equal(expected, string.Join(" | ", GrammarKit.Visible(text)));
    }

    /// <summary>Characters no rule matches are reported and dropped; lexing goes on.</summary>
    public static TheoryData<string, string, int> DroppedCharacters => new()
    {
        { "a ` b", "IDENTIFIER a | IDENTIFIER b", 1 },
        { "a \\ b", "IDENTIFIER a | IDENTIFIER b", 1 },
        { "\"open x", "IDENTIFIER open | IDENTIFIER x", 1 },
        { "'ab'", "IDENTIFIER ab", 2 },
        { "\uFEFFx", "IDENTIFIER x", 1 },
        { "a\u2007b", "IDENTIFIER a | IDENTIFIER b", 1 },
        { "'\\q' x", "IDENTIFIER q | IDENTIFIER x", 3 },
        { "#define ; x\ny", "SHARP # | IDENTIFIER y", 1 },
    };

    /// <summary>
    /// In these rows the error count equals the number of characters missing from the tokens.
    /// "'ab'" loses its two quotes and keeps ab as a name, giving 2. "'\q' x" loses both quotes and
    /// the backslash, giving 3. An unclosed quote costs just itself: the text behind it is read
    /// again as ordinary tokens.
    /// </summary>
    [Theory]
    [MemberData(nameof(DroppedCharacters))]
    public void Unmatched_characters_are_dropped_with_an_error(string text, string expected, int errorCount)
    {
        var errors = new List<string>();
        // This call fills the error list as it lexes, so it has to come before the count is
        // checked.
        Assert.Equal(expected, string.Join(" | ", GrammarKit.Visible(text, errors)));
        Assert.Equal(errorCount, errors.Count);
    }

    /// <summary>Text, then every token but the end of input as "NAME@channel".</summary>
    public static TheoryData<string, string> Channels => new()
    {
        { "a b\n", "IDENTIFIER@0 WHITESPACES@1 IDENTIFIER@0 WHITESPACES@1" },
        { "/// d\n/** d */// c\n/* c */", "SINGLE_LINE_DOC_COMMENT@2 WHITESPACES@1 DELIMITED_DOC_COMMENT@2 SINGLE_LINE_COMMENT@2 WHITESPACES@1 DELIMITED_COMMENT@2" },
        { "#if !A && (B || C) == true // c\n", "SHARP@0 IF@3 DIRECTIVE_WHITESPACES@1 BANG@3 CONDITIONAL_SYMBOL@3 DIRECTIVE_WHITESPACES@1 OP_AND@3 DIRECTIVE_WHITESPACES@1 OPEN_PARENS@3 CONDITIONAL_SYMBOL@3 DIRECTIVE_WHITESPACES@1 OP_OR@3 DIRECTIVE_WHITESPACES@1 CONDITIONAL_SYMBOL@3 CLOSE_PARENS@3 DIRECTIVE_WHITESPACES@1 OP_EQ@3 DIRECTIVE_WHITESPACES@1 TRUE@3 DIRECTIVE_WHITESPACES@1 SINGLE_LINE_COMMENT@2 DIRECTIVE_NEW_LINE@3" },
        { "#line 12 \"f\" hidden default\n", "SHARP@0 LINE@3 DIRECTIVE_WHITESPACES@1 DIGITS@3 DIRECTIVE_WHITESPACES@1 STRING@3 DIRECTIVE_WHITESPACES@1 DIRECTIVE_HIDDEN@3 DIRECTIVE_WHITESPACES@1 DEFAULT@3 DIRECTIVE_NEW_LINE@3" },
        { "#pragma warning disable\nx", "SHARP@0 PRAGMA@3 TEXT@3 DIRECTIVE_NEW_LINE@3 IDENTIFIER@0" },
        { "#endregion", "SHARP@0 ENDREGION@3" },
    };

    /// <summary>
    /// The rows show four channels: 0 for what the parser reads, 1 for white space, 2 for comments
    /// and 3 for the inside of a directive. The '#' itself stays on 0 while the rest of its line is
    /// hidden, which is why a stray '#' turns up in the parser tests as a token the grammar must
    /// deal with.
    /// </summary>
    [Theory]
    [MemberData(nameof(Channels))]
    public void Hidden_tokens_go_to_their_channels(string text, string expected)
    {
        // The end-of-input token sits on channel 0 as well, so it is taken out by type and not by
        // channel.
        var tokens = GrammarKit.AllTokens(text).Where(t => t.Type != TokenConstants.EOF);
        Assert.Equal(expected, string.Join(" ", tokens.Select(t => CSharpLexer.DefaultVocabulary.GetSymbolicName(t.Type) + "@" + t.Channel)));
    }

    [Fact]
    public void Only_line_feeds_advance_the_line_number()
    {
        // The input puts a different line break before each letter: CR LF, a lone CR, U+0085,
        // U+2028, U+2029 and LF. The last part has a U+2028 inside a line comment.
        var tokens = GrammarKit.AllTokens("a\r\nb\rc\u0085d\u2028e\u2029f\ng // x\u2028h")
            .Where(t => t.Channel == 0 && t.Type != TokenConstants.EOF)
            .Select(t => t.Text + ":" + t.Line + ":" + t.Column);
        // A break other than a line feed just takes up one column: after b at 2:0 the CR is column
        // 1, so c stands at 2:2. The h at 3:7 shows that U+2028 ends a comment although the line
        // number stays at 3.
        Assert.Equal(["a:1:0", "b:2:0", "c:2:2", "d:2:4", "e:2:6", "f:2:8", "g:3:0", "h:3:7"], tokens);
    }

    [Fact]
    public void Dropping_a_failed_token_keeps_line_and_column()
    {
        // the unterminated verbatim string reads to the end before it fails
        var tokens = GrammarKit.AllTokens("x @\"a\nb\n c")
            .Where(t => t.Channel == 0 && t.Type != TokenConstants.EOF)
            .Select(t => t.Text + ":" + t.Line + ":" + t.Column);
        // After the failure the lexer goes back to '@' and accepts it as a name at 1:2. The quote
        // at column 3 is dropped, so a is at 1:4, and the two line feeds are counted once even
        // though they were read twice.
        Assert.Equal(["x:1:0", "@:1:2", "a:1:4", "b:2:0", "c:3:1"], tokens);
    }

    [Fact]
    public void Token_indices_count_every_channel()
    {
        // The text makes six tokens: a, a space, the comment, a space, b and the end of input.
        // Filtering by channel leaves the indices untouched, so b keeps 4, and gaps between
        // visible tokens are normal.
        var tokens = GrammarKit.AllTokens("a /*c*/ b");
        Assert.Equal(["a:0", "b:4", "<EOF>:5"], tokens.Where(t => t.Channel == 0).Select(t => t.Text + ":" + t.TokenIndex));
    }
}
