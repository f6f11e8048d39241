/*
 * Fixes how the grammar turns text into trees. Tests parse through GrammarKit.Parse from the
 * expression, assignment or statement-list rule and compare the result as a compact shape, as
 * error leaves, as listener messages or as typed nodes. Two kinds of failure are kept apart: a
 * syntax error puts error leaves into the tree, while a failed adjacency check on a token pair is
 * reported to the listener and leaves the tree's shape as it was.
 */
using Antlr4.Runtime;
using Tamber.Tamber;
using Tamber.Tamber.csharp_grammar;

namespace Korvessa.Script.Tests;

/// <summary>
/// To read a shape, take each bracket as a node whose class name, less its Context ending, comes
/// first, followed by its children. Rules with a single child are left out, so a + b * c shows the
/// additive and multiplicative levels and none of the levels between them. Since the names come
/// from the generated classes, renaming a rule or a label in the grammar changes the expected texts
/// here.
/// </summary>
public class ExpressionGrammarTests
{
    /// <summary>Expressions parsed with the expression start rule, as compact shapes.</summary>
    public static TheoryData<string, string> Shapes => new()
    {
        // precedence and nesting
        { "a + b * c", "(Additive_expression a + (Multiplicative_expression b * c))" },
        { "a - b - c", "(Additive_expression a - b - c)" },
        { "a ?? b ?? c", "(Null_coalescing_expression a ?? (Null_coalescing_expression b ?? c))" },
        { "c1 ? x : c2 ? y : z", "(Conditional_expression c1 ? x : (Conditional_expression c2 ? y : z))" },
        { "a || b && c | d ^ e & f == g", "(Conditional_or_expression a || (Conditional_and_expression b && (Inclusive_or_expression c | (Exclusive_or_expression d ^ (And_expression e & (Equality_expression f == g))))))" },
        // generics only where the rest still parses
        { "f<int>(x)", "(Primary_expression (SimpleNameExpression f (Type_argument_list < int >)) (Method_invocation ( x )))" },
        { "a < b > c", "(Relational_expression a < b > c)" },
        // parentheses beat casts when both fit
        { "(a) - b", "(Additive_expression (ParenthesisExpressions ( a )) - b)" },
        { "(int)-1", "(Additive_expression (ParenthesisExpressions ( int )) - 1)" },
        { "(float)(x)", "(Primary_expression (ParenthesisExpressions ( float )) (Method_invocation ( x )))" },
        { "(float)x", "(Unary_expression ( float ) x)" },
        { "(int)!b", "(Unary_expression ( int ) (Unary_expression ! b))" },
        { "(T)++x", "(Unary_expression ( T ) (Unary_expression ++ x))" },
        { "&x", "(Unary_expression & x)" },
        { "*p", "(Unary_expression * p)" },
        // lambdas
        { "x => x + 1", "(Lambda_expression x (Right_arrow = >) (Additive_expression x + 1))" },
        { "() => 0", "(Lambda_expression (Anonymous_function_signature ( )) (Right_arrow = >) 0)" },
        { "(int a, int b = 1) => a + b", "(Lambda_expression (Anonymous_function_signature ( (Explicit_anonymous_function_parameter_list (Explicit_anonymous_function_parameter int a) , (Explicit_anonymous_function_parameter int b = 1)) )) (Right_arrow = >) (Additive_expression a + b))" },
        { "x => { return x; }", "(Lambda_expression x (Right_arrow = >) (Block { (ReturnStatement return x ;) }))" },
        // primaries
        { "a?[0]", "(Primary_expression a (Bracket_expression ? [ 0 ]))" },
        { "m[1, 2].x++", "(Primary_expression m (Bracket_expression [ 1 , 2 ]) (Member_access . x) ++)" },
        { "5.ToString()", "(Primary_expression 5.ToString (Method_invocation ( )))" },
        { "5 .ToString()", "(Primary_expression 5 (Member_access . ToString) (Method_invocation ( )))" },
        { "int.MaxValue", "(Primary_expression int (Member_access . MaxValue))" },
        { "string.Concat(a, b)", "(Primary_expression string (Member_access . Concat) (Method_invocation ( (Argument_list a , b) )))" },
        { "base.x", "(Primary_expression base (Member_access . x))" },
        { "sizeof(int)", "(Primary_expression sizeof (Method_invocation ( int )))" },
        { "$score + Canvas/Bar.fill", "(Additive_expression $score + (Primary_expression Canvas/Bar (Member_access . fill)))" },
        // creation
        { "new int[3]", "(ObjectCreationExpression new int [ 3 ])" },
        { "new int[2][]", "(ObjectCreationExpression new int [ 2 ] (Rank_specifier [ ]))" },
        { "new[] { 1, 2 }", "(ObjectCreationExpression new (Rank_specifier [ ]) (Array_initializer { 1 , 2 }))" },
        { "new int[] { 1, 2 }", "(ObjectCreationExpression new (Type_ int (Rank_specifier [ ])) (Collection_initializer { 1 , 2 }))" },
        { "new int[] { 1, 2, }", "(ObjectCreationExpression new (Type_ int (Rank_specifier [ ])) (Collection_initializer { 1 , 2 , }))" },
        { "new int[] { }", "(ObjectCreationExpression new int (Rank_specifier [ ]) (Array_initializer { }))" },
        { "new List<int>() { 1, 2 }", "(ObjectCreationExpression new (Namespace_or_type_name List (Type_argument_list < int >)) (Object_creation_expression ( ) (Collection_initializer { 1 , 2 })))" },
        { "new Dictionary<string, int> { { k, 1 } }", "(ObjectCreationExpression new (Namespace_or_type_name Dictionary (Type_argument_list < string , int >)) (Collection_initializer { (Element_initializer { (Expression_list k , 1) }) }))" },
        // types in expressions
        { "typeof(List<>)", "(TypeofExpression typeof ( (Unbound_type_name List (Generic_dimension_specifier < >)) ))" },
        { "typeof(Dictionary<,>)", "(TypeofExpression typeof ( (Unbound_type_name Dictionary (Generic_dimension_specifier < , >)) ))" },
        { "typeof(int[])", "(TypeofExpression typeof ( (Type_ int (Rank_specifier [ ])) ))" },
        { "typeof(A.B)", "(TypeofExpression typeof ( (Unbound_type_name A . B) ))" },
        { "x is int?", "(Relational_expression x is (IsType int ?))" },
        { "x is int ? 1 : 2", "(Conditional_expression (Relational_expression x is int) ? 1 : 2)" },
        { "x as Foo", "(Relational_expression x as Foo)" },
        // literals
        { "f(true, null, 'c', \"s\", @\"v\", 0x1F, 2.5)", "(Primary_expression f (Method_invocation ( (Argument_list true , null , 'c' , \"s\" , @\"v\" , 0x1F , 2.5) )))" },
    };

    /// <summary>
    /// Some shapes look surprising but are what the grammar gives. (int)-1 is a subtraction from a
    /// parenthesised int and (float)(x) is a call, because parentheses win over a cast where both
    /// fit; (int)!b can't be read that way and stays a cast. 5.ToString() has the single leaf
    /// 5.ToString, while a blank after the 5 gives a member access.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Expressions_parse_to_their_shapes(string text, string shape)
    {
        var parsed = GrammarKit.Parse(text, ScriptStartRule.Expression);
        // The shape is compared before the errors, so a wrong tree shows up as a readable
        // difference in text.
        Assert.Equal(shape, parsed.Shape);
        Assert.Empty(parsed.Errors);
        // Next is the first token the rule didn't consume. End of input there proves that the
        // whole text was parsed and not just a leading part that happens to be valid.
        Assert.Equal("<EOF>", parsed.Next.Text);
    }

    /// <summary>
    /// These rows start from the assignment rule. a = b = c puts b = c inside the right side of the
    /// outer node, and x &gt;&gt;= 1 shows its operator as two leaves, &gt; and &gt;=, under a node
    /// of its own.
    /// </summary>
    [Theory]
    [InlineData("a = b = c", "(Assignment a = (Assignment b = c))")]
    [InlineData("x >>= 1", "(Assignment x (Right_shift_assignment > >=) 1)")]
    [InlineData("x |= 1", "(Assignment x |= 1)")]
    [InlineData("$speed *= 2", "(Assignment $speed *= 2)")]
    public void Assignments_nest_to_the_right(string text, string shape)
    {
        var parsed = GrammarKit.Parse(text, ScriptStartRule.Assignment);
        Assert.Equal(shape, parsed.Shape);
        Assert.Empty(parsed.Errors);
    }

    /// <summary>
    /// In both rows the entire text ends up in error leaves. The object initializer gives seven,
    /// one for each token from new to the closing brace, while 1.5#3 is a single token and so a
    /// single leaf.
    /// </summary>
    [Theory]
    [InlineData("new Foo { X = 1 }", new[] { "new", "Foo", "{", "X", "=", "1", "}" })]
    [InlineData("1.5#3", new[] { "1.5#3" })]
    public void Expressions_the_language_lacks_are_syntax_errors(string text, string[] leaves)
    {
        var parsed = GrammarKit.Parse(text, ScriptStartRule.Expression);
        Assert.Equal(leaves, parsed.ErrorLeaves);
    }

    [Fact]
    public void A_lambda_needs_typed_parameters_inside_parentheses()
    {
        // Just the > is rejected, and no lambda node is built. The Shapes table has the forms that
        // do parse: a bare x, empty parentheses, and parameters with their types.
        var parsed = GrammarKit.Parse("(x) => x;");
        Assert.Equal([">"], parsed.ErrorLeaves);
        Assert.Null(GrammarKit.Find<CSharpParser.Lambda_expressionContext>(parsed.Tree));
    }

    /// <summary>
    /// A blank between the two tokens of a pair fails the adjacency check: the listeners hear of
    /// it, the tree is the one the adjacent pair gives, and no error leaf is made.
    /// </summary>
    [Theory]
    [InlineData("x >> 2;", "x > > 2;", "right_shift")]
    [InlineData("x >>= 1;", "x > >= 1;", "right_shift_assignment")]
    [InlineData("f = x => x + 1;", "f = x = > x + 1;", "right_arrow")]
    [InlineData("f = x => x;", "f = x =/*c*/> x;", "right_arrow")]
    public void Token_pairs_must_be_adjacent(string adjacent, string apart, string rule)
    {
        // The adjacent text is the control: it must parse without reports, so that its shape can
        // serve as the expected one for the text with the gap. In the last row the gap is a
        // comment instead of a blank.
        var good = GrammarKit.Parse(adjacent);
        var bad = GrammarKit.Parse(apart);
        Assert.Empty(good.Errors);
        // Shapes hold leaf texts and no blanks or comments, so the two trees can be compared
        // directly although their source texts differ.
        Assert.Equal(good.Shape, bad.Shape);
        Assert.Empty(bad.ErrorLeaves);
        // Messages start with line:column and a blank. Splitting once at the first blank drops
        // that position, which differs from row to row, and keeps the blanks in the message
        // itself. Assert.Single also requires that the gap is reported exactly once.
        Assert.Equal("rule " + rule + " failed predicate: {$first.index + 1 == $second.index}?", Assert.Single(bad.Errors).Split(" ", 2)[1]);
    }

    [Fact]
    public void Token_pair_nodes_keep_both_tokens()
    {
        // The ! holds because the text contains a shift; if the grammar stopped building this
        // node, the next line would fail on null.
        var shift = GrammarKit.Find<CSharpParser.Right_shiftContext>(GrammarKit.Parse("a >> b", ScriptStartRule.Expression).Tree)!;
        Assert.Equal((CSharpParser.GT, CSharpParser.GT), (shift.first.Type, shift.second.Type));
        // Token indexes count hidden tokens too, so a difference of 1 means that nothing at all
        // stands between the two.
        Assert.Equal(shift.first.TokenIndex + 1, shift.second.TokenIndex);

        var apart = GrammarKit.Find<CSharpParser.Right_shiftContext>(GrammarKit.Parse("a > > b", ScriptStartRule.Expression).Tree)!;
        // The blank takes an index of its own, which puts the second > two places after the first.
        Assert.Equal(apart.first.TokenIndex + 2, apart.second.TokenIndex);
        // The failed check is recorded on the node, and the node still carries both tokens. Code
        // that walks the tree can therefore find the failure here, though there is no error leaf.
        Assert.IsType<FailedPredicateException>(apart.exception);

        var arrow = GrammarKit.Find<CSharpParser.Right_arrowContext>(GrammarKit.Parse("x => 1", ScriptStartRule.Expression).Tree)!;
        // The arrow is made of the tokens for = and >, which is why a gap is possible in it at
        // all.
        Assert.Equal((CSharpParser.ASSIGNMENT, CSharpParser.GT), (arrow.first.Type, arrow.second.Type));

        var assign = GrammarKit.Find<CSharpParser.Right_shift_assignmentContext>(GrammarKit.Parse("x >>= 1", ScriptStartRule.Assignment).Tree)!;
        // Here the split is > and >=, not three single characters.
        Assert.Equal((CSharpParser.GT, CSharpParser.OP_GE), (assign.first.Type, assign.second.Type));
    }
}
