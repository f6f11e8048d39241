/*
 * Builds the nodes for expressions, reading each rule's children by position through Child and
 * ChildText. Where a rule has just its one operand, the operand's node is passed up unchanged, so
 * the grammar's levels of precedence add no nodes of their own. Operator chains and postfix chains
 * are built in loops that set node heights themselves, because Visit sees no more than the
 * outermost node they return. Comma-separated lists come back as an ExpressionsListNode, which the
 * caller unpacks with AppendFlattened or ItemsOf. Input that cannot become a node is reported as a
 * ScriptException.
 */
using Antlr4.Runtime;
using Antlr4.Runtime.Tree;
using Tamber.Tamber;
using static Tamber.Tamber.csharp_grammar.CSharpParser;

namespace Tamber.AST;

public sealed partial class BuildAstVisitor
{
    public override ASTNode? VisitExpression(ExpressionContext context) => Child(context, 0);

    /// <summary>
    /// Reads target, operator text and value from children 0, 1 and 2, so plain and compound
    /// assignments give the same kind of node and differ in operatorStr.
    /// </summary>
    public override ASTNode? VisitAssignment(AssignmentContext context) => new AssignmentNode(context)
    {
        variable = Child(context, 0),
        operatorStr = ChildText(context, 1),
        expression = Child(context, 2),
    };

    /// <summary>
    /// A full conditional has five children, a ? b : c, with the operands at 0, 2 and 4. Fewer
    /// means there is no conditional at this level and the operand passes through.
    /// </summary>
    public override ASTNode? VisitConditional_expression(Conditional_expressionContext context) =>
        context.ChildCount < 5
            ? Child(context, 0)
            : new ConditionalExpression(context)
            {
                condition = Child(context, 0),
                trueExpression = Child(context, 2),
                falseExpression = Child(context, 4),
            };

    // a ?? b: a unless it is null, else b.
    public override ASTNode? VisitNull_coalescing_expression(Null_coalescing_expressionContext context) =>
        context.ChildCount < 3
            ? Child(context, 0)
            : new BinaryOperatorNode(context) { expressionA = Child(context, 0), operatorStr = "??", expressionB = Child(context, 2) };

    /// <summary>
    /// The rules from here down to multiplication share one fold. Precedence comes from how the
    /// grammar nests these rules, not from anything decided here: in a + b * c the product is
    /// already a finished operand when the sum is folded.
    /// </summary>
    public override ASTNode? VisitConditional_or_expression(Conditional_or_expressionContext context) => VisitBinaryOperation(context);

    public override ASTNode? VisitConditional_and_expression(Conditional_and_expressionContext context) => VisitBinaryOperation(context);

    public override ASTNode? VisitInclusive_or_expression(Inclusive_or_expressionContext context) => VisitBinaryOperation(context);

    public override ASTNode? VisitExclusive_or_expression(Exclusive_or_expressionContext context) => VisitBinaryOperation(context);

    public override ASTNode? VisitAnd_expression(And_expressionContext context) => VisitBinaryOperation(context);

    public override ASTNode? VisitEquality_expression(Equality_expressionContext context) => VisitBinaryOperation(context);

    public override ASTNode? VisitRelational_expression(Relational_expressionContext context) => VisitBinaryOperation(context);

    public override ASTNode? VisitShift_expression(Shift_expressionContext context) => VisitBinaryOperation(context);

    public override ASTNode? VisitAdditive_expression(Additive_expressionContext context) => VisitBinaryOperation(context);

    public override ASTNode? VisitMultiplicative_expression(Multiplicative_expressionContext context) => VisitBinaryOperation(context);

    /// <summary>
    /// Folds operand (operator operand)* into a left-leaning chain. The chain is evaluated in a loop
    /// by its last link, so it nests one level above its deepest operand, however long it is.
    /// </summary>
    public ASTNode? VisitBinaryOperation(ParserRuleContext context)
    {
        // Operands sit at even positions and operators at odd ones. With fewer than three children
        // there is no operator, so the operand stands for the whole rule.
        var current = Child(context, 0);
        if (context.ChildCount < 3) return current;
        // One link per operator: a + b + c has five children, which gives (5 - 1) / 2 = 2 links.
        var links = new BinaryOperatorNode[(context.ChildCount - 1) / 2];
        // Holds the tallest operand seen so far. The heights of the links are left out on purpose,
        // since a loop runs the chain and its length costs no stack.
        int operandHeight = current?.Height ?? 0;
        for (int i = 1; i + 1 < context.ChildCount; i += 2)
        {
            var right = Child(context, i + 1);
            operandHeight = Math.Max(operandHeight, right?.Height ?? 0);
            var link = new BinaryOperatorNode(context)
            {
                expressionA = current,
                operatorStr = ChildText(context, i),
                expressionB = right,
            };
            // The height must be set here, as Visit reaches just the link that is returned. In a +
            // b + c the operands have height 1 and both links get 2; counting links as children
            // would give the second one 3 and refuse long sums for no reason.
            Nest(link, operandHeight);
            // The operator positions 1, 3, 5 map to the slots 0, 1, 2, so the array runs from left
            // to right in evaluation order.
            links[i / 2] = link;
            current = link;
        }

        // The last link is the node the parent holds, so it is the one given the whole array,
        // itself included. A single link has no chain to walk and is left as it is.
        if (links.Length > 1) links[^1].EvaluateAsChain(links);
        return current;
    }

    public override ASTNode? VisitUnary_expression(Unary_expressionContext context)
    {
        // The child count tells the three forms apart: one child is a bare operand, four starting
        // with "(" are a cast such as (int)x with the type at 1 and the operand at 3, and the rest
        // is a prefix operator followed by its operand.
        if (context.ChildCount == 1) return Child(context, 0);
        if (context.ChildCount == 4 && ChildText(context, 0) == "(")
        {
            return new CastOperatorNode(context)
            {
                castType = RequireType(Child(context, 1), context.GetChild(1)),
                expression = Child(context, 3),
            };
        }

        return new UnaryOperatorNode(context) { operatorStr = ChildText(context, 0), expression = Child(context, 1) };
    }

    public override ASTNode? VisitPrimary_expression(Primary_expressionContext context)
    {
        // Each part wraps what was built before it, so the last part in the source becomes the
        // outermost node. For a.b(c)[0] that is a, then the member access, then the call, then the
        // indexer, which is returned.
        var current = Child(context, 0);
        for (int i = 1; i < context.ChildCount; i++)
        {
            var part = context.GetChild(i);
            switch (part)
            {
                case Member_accessContext member:
                    // The children are the dot, the name and, for a generic member, the type
                    // argument list; without that list genericParametters is null.
                    current = Link(new MemberAccessNode(context)
                    {
                        variable = current,
                        name = ChildText(member, 1),
                        genericParametters = member.ChildCount > 2 ? TypeArguments(member.GetChild(2)) : null,
                    }, current, null);
                    break;
                case Method_invocationContext invocation:
                    var call = new MethodCallNode(context) { method = current };
                    // An empty call has just its two parentheses, so more than two children means
                    // there are arguments. They arrive as one list node and are flattened to give
                    // one entry per argument.
                    if (invocation.ChildCount > 2) AppendFlattened(call.parametters, Visit(invocation.GetChild(1)));
                    // The call nests above both its target and its tallest argument. For a call
                    // without arguments MaxBy returns null, which Link counts as height 0.
                    current = Link(call, current, call.parametters.MaxBy(p => p?.Height ?? 0));
                    break;
                case Bracket_expressionContext bracket:
                    var indexer = new IndexerAccessNode(context) { variable = current };
                    // Indices sit at odd positions between the brackets: [i, j] has five children
                    // and k takes 1 and 3, stopping before the closing bracket.
                    for (int k = 1; k < bracket.ChildCount - 1; k += 2) indexer.indicesExpression.Add(Child(bracket, k));
                    current = Link(indexer, current, indexer.indicesExpression.MaxBy(p => p?.Height ?? 0));
                    break;
                case ITerminalNode token when token.GetText() is "++" or "--":
                    current = Link(new PostOperatorNode(context) { operatorStr = token.GetText(), expression = current }, current, null);
                    break;
            }
        }

        return current;
    }

    // A chain (a + b + c, a.b().c) is built in a loop, one level deeper per link.
    private static ASTNode Link(ASTNode link, ASTNode? inner, ASTNode? other)
    {
        // Unlike an operator chain, every link here adds a level: in a.b.c the heights are 1, 2
        // and 3. Visit alone would give the outermost node 2, one above its deepest visited child,
        // and a very long chain would slip past the nesting limit.
        Nest(link, Math.Max(inner?.Height ?? 0, other?.Height ?? 0));
        return link;
    }

    private Type[] TypeArguments(IParseTree typeArgumentList)
    {
        var list = Visit(typeArgumentList) as ExpressionsListNode ?? throw new ScriptException("Not a type argument list: " + typeArgumentList.GetText());
        // Two failures are told apart: RequireType throws when an item is not a type node at all,
        // and the second check catches a type node whose type was not found.
        return [.. list.expressions.Select(n => RequireType(n, typeArgumentList) ?? throw new ScriptException("Unresolved type argument in " + typeArgumentList.GetText()))];
    }

    /// <summary>
    /// Parentheses leave no node behind, as the grouping is already expressed by the shape of the
    /// tree.
    /// </summary>
    public override ASTNode? VisitParenthesisExpressions(ParenthesisExpressionsContext context) => Child(context, 1);

    /// <summary>
    /// The result is the node of the type between the parentheses, with no separate node for
    /// typeof.
    /// </summary>
    public override ASTNode? VisitTypeofExpression(TypeofExpressionContext context) => Child(context, 2);

    public override ASTNode? VisitLiteral(LiteralContext context)
    {
        try
        {
            return new LitteralNode(context) { value = TypeConversions.ParseLitteral(context.GetText()) };
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            // Malformed or out-of-range numbers become script errors that quote the text and keep
            // the cause as inner exception. Other exceptions pass through unchanged.
            throw new ScriptException("Cannot read the number " + context.GetText(), e);
        }
    }

    public override ASTNode? VisitIdentifier(IdentifierContext context) => new IdentifierNode(context) { name = context.GetText() };

    public override ASTNode? VisitLambda_expression(Lambda_expressionContext context)
    {
        var signature = FindChildren<Anonymous_function_signatureContext>(context).FirstOrDefault();
        var function = new FunctionNode(context);
        var parameters = new List<FunctionParam>();
        if (signature != null)
        {
            // The search covers the signature and not the body, and does not enter a match, so a
            // lambda inside a default value adds no parameters here. Each parameter is type, name
            // and optionally "=" and a value, hence the test for more than three children.
            foreach (var p in FindChildren<Explicit_anonymous_function_parameterContext>(signature))
            {
                parameters.Add(new FunctionParam
                {
                    paramType = RequireType(Visit(p.GetChild(0)), p.GetChild(0)),
                    identifier = p.GetChild(1).GetText(),
                    defaultValue = p.ChildCount > 3 ? Visit(p.GetChild(3)) : null,
                });
            }

            // x => ...: the bare name is the function's one untyped parameter.
            if (signature.ChildCount == 1 && signature.GetChild(0) is IdentifierContext bare)
            {
                parameters.Add(new FunctionParam { paramType = typeof(object), identifier = bare.GetText() });
            }
        }

        function.parametters = [.. parameters];
        // The body is the last child, whatever form the parameters took.
        var body = context.GetChild(context.ChildCount - 1);
        function.statements = Visit(body);
        // Tells x => x + 1 from x => { ... }: the body is an expression when the first child under
        // it is one, and a block otherwise.
        function.expressionBody = body.ChildCount > 0 && body.GetChild(0) is ExpressionContext;
        return function;
    }

    public override ASTNode? VisitExpression_list(Expression_listContext context) => EveryOther(context, 0, context.ChildCount);

    public override ASTNode? VisitArgument_list(Argument_listContext context) => EveryOther(context, 0, context.ChildCount);

    public override ASTNode? VisitCollection_initializer(Collection_initializerContext context)
    {
        var list = new ExpressionsListNode(context);
        for (int i = 0; i < context.ChildCount; i++)
        {
            // Picking children by kind skips the braces and commas, so a trailing comma adds no
            // item.
            if (context.GetChild(i) is Element_initializerContext element) list.expressions.Add(Visit(element));
        }

        return list;
    }

    /// <summary>
    /// A plain element is its single child. A braced one, such as { 1, 2 } in a dictionary
    /// initializer, gives what stands between its braces as one nested item.
    /// </summary>
    public override ASTNode? VisitElement_initializer(Element_initializerContext context) =>
        context.ChildCount == 1 ? Child(context, 0) : Child(context, 1);

    public override ASTNode? VisitArray_initializer(Array_initializerContext context)
    {
        var list = new ExpressionsListNode(context);
        for (int i = 0; i < context.ChildCount; i++)
        {
            if (context.GetChild(i) is Variable_initializerContext item) list.expressions.Add(Visit(item));
        }

        return list;
    }

    public override ASTNode? VisitObject_creation_expression(Object_creation_expressionContext context) => Child(context, 1);

    public override ASTNode? VisitObjectCreationExpression(ObjectCreationExpressionContext context)
    {
        // The type comes first, and the parts after it refine the node in source order; each array
        // part wraps the type built so far.
        var node = new ObjectCreationNode(context) { objectType = RequireType(Child(context, 1), context.GetChild(1)) };
        for (int i = 2; i < context.ChildCount; i++)
        {
            var part = context.GetChild(i);
            switch (part)
            {
                case Rank_specifierContext rank:
                    // The brackets and commas give the rank: [] has two children and passes 1, [,]
                    // has three and passes 2.
                    node.objectType = TypeConversions.MakeArrayType(node.objectType, rank.ChildCount - 1);
                    break;
                case Object_creation_expressionContext arguments:
                    if (arguments.GetChild(1) is Argument_listContext argumentList)
                    {
                        // The list is replaced just when arguments are present, so new T() leaves
                        // parametters as the node's constructor set it.
                        node.parametters = [];
                        AppendFlattened(node.parametters, Visit(argumentList));
                    }

                    if (arguments.GetChild(arguments.ChildCount - 1) is Object_or_collection_initializerContext init)
                    {
                        node.arrayInitializer = ItemsOf(Visit(init));
                    }

                    break;
                case Expression_listContext dimensions:
                    node.arrayDimentions = ItemsOf(Visit(dimensions));
                    // The number of sizes is the rank: new int[2, 3] has two sizes and passes 2,
                    // the same as the empty form [,].
                    node.objectType = TypeConversions.MakeArrayType(node.objectType, node.arrayDimentions.Count);
                    break;
                case Object_or_collection_initializerContext or Array_initializerContext:
                    node.arrayInitializer = ItemsOf(Visit(part));
                    break;
            }
        }

        return node;
    }

    /// <summary>
    /// The copy keeps later changes to the result out of the list node. A node that is no list
    /// becomes a list of one, even when it is null.
    /// </summary>
    private static List<ASTNode?> ItemsOf(ASTNode? node) =>
        node is ExpressionsListNode list ? [.. list.expressions] : [node];

    private ExpressionsListNode EveryOther(ParserRuleContext context, int from, int to)
    {
        var list = new ExpressionsListNode(context);
        // Stepping by two skips the separators. The end is exclusive, so a caller can leave out a
        // closing bracket.
        for (int i = from; i < to; i += 2) list.expressions.Add(Child(context, i));
        return list;
    }
}
