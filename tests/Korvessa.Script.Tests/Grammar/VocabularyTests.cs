/*
 * Pins the numbering that the generated lexer and parser expose: token types 1 to 192 with their
 * symbolic and literal names, rule indexes, modes and channels. ExpectedVocabulary joins the
 * tables below and gives each row the next number, so a word's position decides its type and
 * nothing may be inserted, dropped or reordered. The tests compare that list with both
 * DefaultVocabulary objects and, in part, with the lexer's ruleNames. The lexer shares types 1 to
 * 134 with the parser; 135 to 192 have names only in the parser.
 */
using Antlr4.Runtime;
using Tamber.Tamber;
using Tamber.Tamber.csharp_grammar;

namespace Korvessa.Script.Tests;

/// <summary>
/// Token numbers, names and rule tables are part of the language's contract (syntax-error texts
/// name tokens by them): a regenerated grammar must not move any of them.
/// </summary>
public class VocabularyTests
{
    /// <summary>
    /// Types 8 to 54, in this order. Only the keyword text is stored, since the symbolic name is
    /// its upper-case form and the literal is the text in quotes; "__arglist" is the one exception,
    /// handled in ExpectedVocabulary.
    /// </summary>
    private static readonly string[] _keywords =
    [
        "__arglist", "as", "bool", "break", "by", "byte", "case", "char", "continue", "decimal",
        "default", "do", "double", "else", "false", "fixed", "float", "for", "foreach", "if", "in",
        "int", "is", "long", "new", "null", "object", "out", "ref", "return", "sbyte", "select",
        "short", "string", "switch", "true", "typeof", "uint", "ulong", "ushort", "using", "var",
        "function", "void", "when", "where", "while",
    ];

    // Types 64 to 108.
    private static readonly (string Name, string Text)[] _punctuators =
    [
        ("OPEN_BRACE", "{"), ("CLOSE_BRACE", "}"), ("OPEN_BRACKET", "["), ("CLOSE_BRACKET", "]"),
        ("OPEN_PARENS", "("), ("CLOSE_PARENS", ")"), ("DOT", "."), ("COMMA", ","), ("COLON", ":"),
        ("SEMICOLON", ";"), ("PLUS", "+"), ("MINUS", "-"), ("STAR", "*"), ("DIV", "/"),
        ("PERCENT", "%"), ("AMP", "&"), ("BITWISE_OR", "|"), ("CARET", "^"), ("BANG", "!"),
        ("TILDE", "~"), ("ASSIGNMENT", "="), ("LT", "<"), ("GT", ">"), ("INTERR", "?"),
        ("DOUBLE_COLON", "::"), ("OP_COALESCING", "??"), ("OP_INC", "++"), ("OP_DEC", "--"),
        ("OP_AND", "&&"), ("OP_OR", "||"), ("OP_PTR", "->"), ("OP_EQ", "=="), ("OP_NE", "!="),
        ("OP_LE", "<="), ("OP_GE", ">="), ("OP_ADD_ASSIGNMENT", "+="), ("OP_SUB_ASSIGNMENT", "-="),
        ("OP_MULT_ASSIGNMENT", "*="), ("OP_DIV_ASSIGNMENT", "/="), ("OP_MOD_ASSIGNMENT", "%="),
        ("OP_AND_ASSIGNMENT", "&="), ("OP_OR_ASSIGNMENT", "|="), ("OP_XOR_ASSIGNMENT", "^="),
        ("OP_LEFT_SHIFT", "<<"), ("OP_LEFT_SHIFT_ASSIGNMENT", "<<="),
    ];

    // 109 to 134: the interpolation pieces take the names their rules give in rule order.
    private static readonly (string Name, string? Literal)[] _tail =
    [
        ("DOUBLE_CURLY_INSIDE", "'{{'"), ("OPEN_BRACE_INSIDE", null), ("REGULAR_CHAR_INSIDE", null),
        ("VERBATIUM_DOUBLE_QUOTE_INSIDE", null), ("DOUBLE_QUOTE_INSIDE", null),
        ("REGULAR_STRING_INSIDE", null), ("VERBATIUM_INSIDE_STRING", null),
        ("CLOSE_BRACE_INSIDE", null), ("FORMAT_STRING", null),
        ("DIRECTIVE_WHITESPACES", null), ("DIGITS", null), ("DEFINE", "'define'"),
        ("UNDEF", "'undef'"), ("ELIF", "'elif'"), ("ENDIF", "'endif'"), ("LINE", "'line'"),
        ("ERROR", null), ("WARNING", null), ("REGION", null), ("ENDREGION", null), ("PRAGMA", null),
        ("DIRECTIVE_HIDDEN", "'hidden'"), ("CONDITIONAL_SYMBOL", null), ("DIRECTIVE_NEW_LINE", null),
        ("TEXT", null), ("DOUBLE_CURLY_CLOSE_INSIDE", "'}}'"),
    ];

    /// <summary>
    /// Types 135 to 192, from DYNAMIC to YIELD. They are expected to have no literal name, so
    /// GetDisplayName shows the bare symbolic name.
    /// </summary>
    private static readonly string[] _parserOnly =
    [
        "DYNAMIC", "BASE", "SIZEOF", "ASYNC", "GOTO", "PARAMS", "ABSTRACT", "CATCH", "CHECKED",
        "CLASS", "CONST", "DELEGATE", "ENUM", "EVENT", "EXPLICIT", "EXTERN", "FINALLY", "IMPLICIT",
        "INTERFACE", "INTERNAL", "LOCK", "NAMESPACE", "OPERATOR", "OVERRIDE", "PRIVATE", "PROTECTED",
        "PUBLIC", "READONLY", "SEALED", "STACKALLOC", "STATIC", "STRUCT", "THIS", "THROW", "TRY",
        "UNCHECKED", "UNSAFE", "VIRTUAL", "VOLATILE", "ADD", "ALIAS", "ASCENDING", "AWAIT",
        "DESCENDING", "EQUALS", "FROM", "GET", "GROUP", "INTO", "JOIN", "LET", "NAMEOF", "ON",
        "ORDERBY", "PARTIAL", "REMOVE", "SET", "YIELD",
    ];

    /// <summary>
    /// The position is the rule index, from 0 for namespace_or_type_name to 89 for identifier. A
    /// rule added in the middle would move all later indexes, and with them the RULE_ constants.
    /// </summary>
    private static readonly string[] _parserRules =
    [
        "namespace_or_type_name", "type_", "base_type", "simple_type", "numeric_type", "integral_type",
        "floating_point_type", "class_type", "type_argument_list", "argument_list", "argument",
        "expression", "non_assignment_expression", "assignment", "assignment_operator",
        "conditional_expression", "null_coalescing_expression", "conditional_or_expression",
        "conditional_and_expression", "inclusive_or_expression", "exclusive_or_expression",
        "and_expression", "equality_expression", "relational_expression", "shift_expression",
        "additive_expression", "multiplicative_expression", "unary_expression", "primary_expression",
        "primary_expression_start", "member_access", "bracket_expression", "predefined_type",
        "expression_list", "object_or_collection_initializer", "initializer_value",
        "collection_initializer", "element_initializer", "member_declarator_list", "member_declarator",
        "unbound_type_name", "generic_dimension_specifier", "isType", "lambda_expression",
        "anonymous_function_signature", "explicit_anonymous_function_parameter_list",
        "explicit_anonymous_function_parameter", "anonymous_function_body", "statement",
        "embedded_statement", "simple_embedded_statement", "block", "local_variable_declaration",
        "local_variable_type", "local_variable_declarator", "local_variable_initializer", "if_body",
        "switch_section", "switch_label", "statement_list", "for_initializer", "for_iterator",
        "qualified_identifier", "type_parameter_list", "class_base", "interface_type_list",
        "variable_initializer", "return_type", "member_name", "method_body", "formal_parameter_list",
        "fixed_parameters", "fixed_parameter", "parameter_array", "array_type", "rank_specifier",
        "array_initializer", "right_arrow", "right_shift", "right_shift_assignment", "literal",
        "boolean_literal", "string_literal", "keyword", "method_declaration", "method_member_name",
        "arg_declaration", "method_invocation", "object_creation_expression", "identifier",
    ];

    /// <summary>
    /// The lexer rules after the first 108: 41 mode rules, then 31 fragments from InputCharacter
    /// on. The order differs from _tail because this lists rules, not types: DIRECTIVE_TRUE has a
    /// rule here but no type of that name, and DOUBLE_CURLY_CLOSE_INSIDE stands eighth here but
    /// takes the last lexer type, 134.
    /// </summary>
    private static readonly string[] _lexerModeRules =
    [
        "DOUBLE_CURLY_INSIDE", "OPEN_BRACE_INSIDE", "REGULAR_CHAR_INSIDE",
        "VERBATIUM_DOUBLE_QUOTE_INSIDE", "DOUBLE_QUOTE_INSIDE", "REGULAR_STRING_INSIDE",
        "VERBATIUM_INSIDE_STRING", "DOUBLE_CURLY_CLOSE_INSIDE", "CLOSE_BRACE_INSIDE", "FORMAT_STRING",
        "DIRECTIVE_WHITESPACES", "DIGITS", "DIRECTIVE_TRUE", "DIRECTIVE_FALSE", "DEFINE", "UNDEF",
        "DIRECTIVE_IF", "ELIF", "DIRECTIVE_ELSE", "ENDIF", "LINE", "ERROR", "WARNING", "REGION",
        "ENDREGION", "PRAGMA", "DIRECTIVE_DEFAULT", "DIRECTIVE_HIDDEN", "DIRECTIVE_OPEN_PARENS",
        "DIRECTIVE_CLOSE_PARENS", "DIRECTIVE_BANG", "DIRECTIVE_OP_EQ", "DIRECTIVE_OP_NE",
        "DIRECTIVE_OP_AND", "DIRECTIVE_OP_OR", "DIRECTIVE_STRING", "CONDITIONAL_SYMBOL",
        "DIRECTIVE_SINGLE_LINE_COMMENT", "DIRECTIVE_NEW_LINE", "TEXT", "TEXT_NEW_LINE",
        "InputCharacter", "NewLineCharacter", "IntegerTypeSuffix", "ExponentPart", "CommonCharacter",
        "SimpleEscapeSequence", "HexEscapeSequence", "NewLine", "Whitespace", "UnicodeClassZS",
        "IdentifierOrKeyword", "IdentifierStartCharacter", "IdentifierPartCharacter",
        "LetterCharacter", "DecimalDigitCharacter", "ConnectingCharacter", "CombiningCharacter",
        "FormattingCharacter", "UnicodeEscapeSequence", "HexDigit", "UnicodeClassLU",
        "UnicodeClassLL", "UnicodeClassLT", "UnicodeClassLM", "UnicodeClassLO", "UnicodeClassNL",
        "UnicodeClassMN", "UnicodeClassMC", "UnicodeClassCF", "UnicodeClassPC", "UnicodeClassND",
    ];

    /// <summary>(type, symbolic name, literal name) for every type 1 to 192.</summary>
    private static List<(int Type, string Symbolic, string? Literal)> ExpectedVocabulary()
    {
        // These seven rows are numbered by hand, the rest by the counter. In row 1 the doubled
        // backslashes mean that the expected literal holds the escape sequences as text, not the
        // characters themselves.
        var rows = new List<(int, string, string?)>
        {
            (1, "BYTE_ORDER_MARK", "'\\u00EF\\u00BB\\u00BF'"),
            (2, "SINGLE_LINE_DOC_COMMENT", null), (3, "DELIMITED_DOC_COMMENT", null),
            (4, "SINGLE_LINE_COMMENT", null), (5, "DELIMITED_COMMENT", null), (6, "WHITESPACES", null),
            (7, "SHARP", "'#'"),
        };
        // One counter runs through all the loops below, so their order matters as much as the
        // order inside each table: an extra row in _keywords would shift every type after it, up
        // to the last.
        int type = 8;
        foreach (var word in _keywords)
        {
            // Example: "if" is at index 19, so it becomes type 27 with the names IF and 'if'.
            // Upper-casing "__arglist" would give __ARGLIST, but the expected name has no
            // underscores.
            rows.Add((type++, word == "__arglist" ? "ARGLIST" : word.ToUpperInvariant(), "'" + word + "'"));
        }

        // Types 55 to 63, which have no fixed text and so a null literal.
        foreach (var name in new[]
                 {
                     "IDENTIFIER", "LITERAL_ACCESS", "INTEGER_LITERAL", "HEX_INTEGER_LITERAL", "REAL_LITERAL",
                     "HUGENUMBER_LITERAL", "CHARACTER_LITERAL", "REGULAR_STRING", "VERBATIUM_STRING",
                 })
        {
            rows.Add((type++, name, null));
        }

        // The quotes are added here: ";" at index 9 becomes type 73 with the literal ';'.
        foreach (var (name, text) in _punctuators) rows.Add((type++, name, "'" + text + "'"));
        // The literals in _tail already contain their quotes, so they are passed on unchanged.
        foreach (var (name, literal) in _tail) rows.Add((type++, name, literal));
        foreach (var name in _parserOnly) rows.Add((type++, name, null));
        return rows;
    }

    [Fact]
    public void Token_types_1_to_192_keep_their_symbolic_and_literal_names()
    {
        var expected = ExpectedVocabulary();
        // Checks the tables themselves first: a lost or doubled row shows up here as a wrong
        // count, not later as a shifted name.
        Assert.Equal(192, expected.Count);
        Assert.Equal(192, expected[^1].Type);

        var parser = CSharpParser.DefaultVocabulary;
        var lexer = CSharpLexer.DefaultVocabulary;
        foreach (var (type, symbolic, literal) in expected)
        {
            // The type stands on both sides of the pair so that a failure message tells which
            // token differs.
            Assert.Equal((type, symbolic), (type, parser.GetSymbolicName(type)));
            Assert.Equal((type, literal), (type, parser.GetLiteralName(type)));
            if (type > 134) continue;
            Assert.Equal((type, symbolic), (type, lexer.GetSymbolicName(type)));
            Assert.Equal((type, literal), (type, lexer.GetLiteralName(type)));
        }

        // The loop would not notice names added after the expected ones, so the upper bounds are
        // pinned too.
        Assert.Equal(192, ((Vocabulary)parser).getMaxTokenType());
        Assert.Equal(134, ((Vocabulary)lexer).getMaxTokenType());
        Assert.Null(lexer.GetSymbolicName(135));
    }

    /// <summary>
    /// GetDisplayName tries the literal name, then the symbolic name, then the number as text. The
    /// asserts cover all three steps; 193 is one past the last type.
    /// </summary>
    [Fact]
    public void Display_names_prefer_the_literal_name()
    {
        var vocabulary = CSharpParser.DefaultVocabulary;
        Assert.Equal("';'", vocabulary.GetDisplayName(CSharpParser.SEMICOLON));
        Assert.Equal("IDENTIFIER", vocabulary.GetDisplayName(CSharpParser.IDENTIFIER));
        Assert.Equal("YIELD", vocabulary.GetDisplayName(CSharpParser.YIELD));
        Assert.Equal("193", vocabulary.GetDisplayName(193));
    }

    /// <summary>
    /// TokenNames is indexed by type, so its length is the highest type plus one: 135 for the
    /// lexer, 193 for the parser. Slot 0 belongs to no token and shows the fallback text.
    /// </summary>
    [Fact]
    public void Token_name_tables_fall_back_to_invalid()
    {
        var lexerNames = new CSharpLexer(new AntlrInputStream("")).TokenNames;
        Assert.Equal(135, lexerNames.Length);
        Assert.Equal("<INVALID>", lexerNames[0]);
        Assert.Equal("'if'", lexerNames[CSharpLexer.IF]);
        Assert.Equal("IDENTIFIER", lexerNames[CSharpLexer.IDENTIFIER]);

        var parserNames = new CSharpParser(new CommonTokenStream(new CSharpLexer(new AntlrInputStream("")))).TokenNames;
        Assert.Equal(193, parserNames.Length);
        Assert.Equal("DYNAMIC", parserNames[135]);
    }

    [Fact]
    public void Parser_rule_table_holds_the_90_rules_in_index_order()
    {
        Assert.Equal(_parserRules, CSharpParser.ruleNames);
        // WhileStatementContext is built from a simple_embedded_statement context and must report
        // that rule's index, which is its position in _parserRules.
        Assert.Equal(50, new CSharpParser.WhileStatementContext(new CSharpParser.Simple_embedded_statementContext()).RuleIndex);
        Assert.Equal(89, CSharpParser.RULE_identifier);
    }

    /// <summary>
    /// For the first 108 rules the index is the type minus one, as rule indexes start at 0 and
    /// types at 1. After that the two numberings part, so _lexerModeRules spells out the rest.
    /// </summary>
    [Fact]
    public void Lexer_rule_table_lists_modes_in_order_then_the_fragments()
    {
        var expected = new List<string>();
        expected.AddRange(ExpectedVocabulary().Where(r => r.Type <= 108).Select(r => r.Symbolic));
        expected.AddRange(_lexerModeRules);
        Assert.Equal(180, expected.Count);
        Assert.Equal(expected, CSharpLexer.ruleNames);
        // 108 + 41 = 149: the first fragment directly follows the last mode rule, TEXT_NEW_LINE.
        Assert.Equal("InputCharacter", CSharpLexer.ruleNames[149]);
    }

    [Fact]
    public void Modes_and_channels()
    {
        Assert.Equal(
            ["DEFAULT_MODE", "INTERPOLATION_STRING", "INTERPOLATION_FORMAT", "DIRECTIVE_MODE", "DIRECTIVE_TEXT"],
            CSharpLexer.modeNames);
        // A mode's number is its position in modeNames, so reordering the modes would change these
        // constants.
        Assert.Equal(3, CSharpLexer.DIRECTIVE_MODE);
        Assert.Equal(4, CSharpLexer.DIRECTIVE_TEXT);
        // ANTLR itself uses channels 0 and 1, so the grammar's own start at 2. DIRECTIVE is a
        // channel, not a mode, though it has the same value as DIRECTIVE_MODE.
        Assert.Equal(1, Lexer.Hidden);
        Assert.Equal(2, CSharpLexer.COMMENTS_CHANNEL);
        Assert.Equal(3, CSharpLexer.DIRECTIVE);
    }
}
