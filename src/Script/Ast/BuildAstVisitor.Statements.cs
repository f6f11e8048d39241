/*
 * Builds the nodes for statements and declarations, taking each part from its fixed position in
 * the rule, with keywords and punctuation counted. A part that yields no node is null, and
 * statement lists drop such entries. Variables and named functions both become a
 * LocalVariableDefinition, and the three counting and conditional loops share LoopNode, told apart
 * by loopType. A using directive acts during the build itself, so it affects type names visited
 * after it.
 */
using Antlr4.Runtime.Tree;
using Tamber.Tamber;
using static Tamber.Tamber.csharp_grammar.CSharpParser;

namespace Tamber.AST;

public sealed partial class BuildAstVisitor
{
    public override ASTNode? VisitStatement_list(Statement_listContext context)
    {
        var list = new StatementsListNode(context);
        for (int i = 0; i < context.ChildCount; i++)
        {
            var node = Visit(context.GetChild(i));
            // Visit returns null for a child that makes no node, such as an empty block, and the
            // list holds real nodes only.
            if (node != null) list.statements.Add(node);
        }

        return list;
    }

    /// <summary>
    /// Child 1 is what follows the opening brace. In an empty block that is the closing brace,
    /// which has no node, so the block itself is null.
    /// </summary>
    public override ASTNode? VisitBlock(BlockContext context) => Child(context, 1);

    public override ASTNode? VisitExpressionStatement(ExpressionStatementContext context) => Child(context, 0);

    public override ASTNode? VisitDeclarationStatement(DeclarationStatementContext context) => Child(context, 0);

    public override ASTNode? VisitLocal_variable_declaration(Local_variable_declarationContext context)
    {
        var typeChild = context.GetChild(0);
        var typeNode = Visit(typeChild);
        Type? declared;
        // The node decides first and the text is consulted after it: a resolved type gives its
        // host type, while the word function stands for any callable value.
        if (typeNode is TypeNode tn) declared = tn.baseType;
        else if (typeChild.GetText() == "function") declared = typeof(ICallable);
        else if (typeChild.GetText() == "var") throw new ScriptException("var is not supported: declare the variable's type");
        else throw new ScriptException("Not a type: " + typeChild.GetText());

        var definitions = new List<LocalVariableDefinition>();
        // Declarators sit at 1, 3, 5, with commas between them. Each is a name, or a name, "=" and
        // a value, which is why more than two children means an initializer.
        for (int i = 1; i < context.ChildCount; i += 2)
        {
            var declarator = context.GetChild(i);
            var definition = new LocalVariableDefinition(context)
            {
                variableType = declared,
                identifier = declarator.GetChild(0).GetText(),
                initializer = declarator.ChildCount > 2 ? Visit(declarator.GetChild(2)) : null,
            };
            definitions.Add(definition);
        }

        // One declarator gives its definition directly; int a = 1, b = 2 gives a list of two,
        // which keeps their order so that b's initializer can follow a.
        if (definitions.Count == 1) return definitions[0];
        var list = new StatementsListNode(context);
        list.statements.AddRange(definitions);
        return list;
    }

    public override ASTNode? VisitFunctionDeclarationStatement(FunctionDeclarationStatementContext context)
    {
        // A return type that does not come back as a type node leaves returnType null instead of
        // raising an error.
        var function = new FunctionNode(context) { returnType = (Child(context, 0) as TypeNode)?.baseType };
        var declaration = (Method_declarationContext)context.GetChild(1);

        var parameters = new List<FunctionParam>();
        foreach (var arg in FindChildren<Arg_declarationContext>(declaration))
        {
            parameters.Add(new FunctionParam
            {
                paramType = RequireType(Visit(arg.GetChild(0)), arg.GetChild(0)),
                identifier = arg.GetChild(1).GetText(),
                defaultValue = arg.ChildCount > 3 ? Visit(arg.GetChild(3)) : null,
            });
        }

        function.parametters = [.. parameters];
        // The body is found by the kind of child, not by position. A block body is visited
        // directly; after an arrow the body is the next child, and expressionBody marks it as an
        // expression.
        for (int i = 0; i < declaration.ChildCount; i++)
        {
            var child = declaration.GetChild(i);
            if (child is Method_bodyContext body)
            {
                function.statements = Visit(body);
            }
            else if (child is Right_arrowContext)
            {
                function.statements = Child(declaration, i + 1);
                function.expressionBody = true;
                break;
            }
        }

        // A named function is a variable of type ICallable whose initializer is the function, so
        // it takes the same path as a declared variable.
        return new LocalVariableDefinition(context)
        {
            identifier = declaration.GetChild(0).GetText(),
            variableType = typeof(ICallable),
            initializer = function,
        };
    }

    public override ASTNode? VisitUsingClassDirective(UsingClassDirectiveContext context)
    {
        // The table changes now, while the tree is being built, because ResolveType consults it
        // during the same walk. Moving this to run time would leave the following type names
        // unresolved.
        ScriptContext.AddUsing(ChildText(context, 1));
        return new NoOpNode(context);
    }

    /// <summary>
    /// The children are if ( condition ) then else other, at 0 to 6. A missing branch counts as
    /// declaring: if (a) b(); has five children, so elseStatement is null and ElseDeclares is true.
    /// </summary>
    public override ASTNode? VisitIfStatement(IfStatementContext context) => new ConditionalNode(context)
    {
        conditionExpression = Child(context, 2),
        thenStatement = Child(context, 4),
        elseStatement = context.ChildCount > 5 ? Child(context, 6) : null,
        ThenDeclares = context.ChildCount <= 4 || Declares(context.GetChild(4)),
        ElseDeclares = context.ChildCount <= 6 || Declares(context.GetChild(6)),
    };

    /// <summary>Whether a declaration of a variable or a function is anywhere under <paramref name="tree"/>.</summary>
    private static bool Declares(IParseTree tree)
    {
        if (tree is DeclarationStatementContext or FunctionDeclarationStatementContext) return true;
        // The search enters nested blocks and function bodies too, so true means a declaration
        // exists somewhere below, not that it belongs to the branch's own level.
        for (int i = 0; i < tree.ChildCount; i++)
        {
            if (Declares(tree.GetChild(i))) return true;
        }

        return false;
    }

    public override ASTNode? VisitWhileStatement(WhileStatementContext context) => new LoopNode(context)
    {
        loopType = LoopType.WhileLoop,
        condition = Child(context, 2),
        statements = Child(context, 4),
    };

    /// <summary>
    /// The body comes before the condition here, at 1 and 4, the reverse of the while form.
    /// </summary>
    public override ASTNode? VisitDoStatement(DoStatementContext context) => new LoopNode(context)
    {
        loopType = LoopType.DoWhileLoop,
        statements = Child(context, 1),
        condition = Child(context, 4),
    };

    public override ASTNode? VisitForStatement(ForStatementContext context)
    {
        var loop = new LoopNode(context) { loopType = LoopType.ForLoop };
        // The three header parts may each be missing, so positions cannot be fixed and i walks
        // past what it finds. In for (; i < 3;) s, child 2 is already ";", the condition is at 3,
        // the second ";" at 4, ")" at 5 and the body at 6. A missing part leaves its property
        // unset.
        int i = 2;
        if (ChildText(context, i) != ";") loop.initialization = Child(context, i++);
        i++; // first ';'
        if (ChildText(context, i) != ";") loop.condition = Child(context, i++);
        i++; // second ';'
        if (ChildText(context, i) != ")") loop.increment = Child(context, i++);
        i++; // ')'
        loop.statements = Child(context, i);
        return loop;
    }

    public override ASTNode? VisitFor_initializer(For_initializerContext context) => ExpressionSequence(context);

    public override ASTNode? VisitFor_iterator(For_iteratorContext context) => ExpressionSequence(context);

    // One expression gives its node; several, separated by commas, run in order.
    private ASTNode? ExpressionSequence(Antlr4.Runtime.ParserRuleContext context)
    {
        // A single child is returned without a list around it; this also covers an initializer
        // that is one declaration, which may itself yield several definitions.
        if (context.ChildCount == 1) return Child(context, 0);
        var list = new StatementsListNode(context);
        for (int i = 0; i < context.ChildCount; i += 2)
        {
            var node = Child(context, i);
            if (node != null) list.statements.Add(node);
        }

        return list;
    }

    public override ASTNode? VisitForeachStatement(ForeachStatementContext context)
    {
        var typeChild = context.GetChild(2);
        // The type must resolve to a type node here, since the loop variable is declared from it
        // before any element is known.
        var typeNode = Visit(typeChild) as TypeNode
            ?? throw new ScriptException("foreach needs the loop variable's type, not " + typeChild.GetText());
        return new ForeachLoopNode(context)
        {
            localVariable = new LocalVariableDefinition(context) { identifier = ChildText(context, 3), variableType = typeNode.baseType },
            collection = Child(context, 5),
            statements = Child(context, 7),
        };
    }

    public override ASTNode? VisitSwitchStatement(SwitchStatementContext context)
    {
        var node = new SwitchBlockNode(context) { conditionExpression = Child(context, 2) };
        // Sections start at 5, after switch ( value ) {, and the last child is the closing brace.
        for (int i = 5; i < context.ChildCount - 1; i++)
        {
            if (context.GetChild(i) is not Switch_sectionContext section) continue;
            var labels = new List<SwitchSection>();
            ASTNode? statements = null;
            for (int k = 0; k < section.ChildCount; k++)
            {
                var part = section.GetChild(k);
                if (part is Switch_labelContext label)
                {
                    // A case label holds its value at child 1; default has none and is marked by a
                    // flag instead.
                    labels.Add(label.GetChild(0).GetText() == "default"
                        ? new SwitchSection { isDefault = true }
                        : new SwitchSection { label = Child(label, 1) });
                }
                else if (part is Statement_listContext)
                {
                    statements = Visit(part);
                }
            }

            // Stacked labels become separate sections, and the last one holds the statements. For
            // case 1: case 2: f(); the section for 1 gets an empty list and the one for 2 gets
            // f(), so a match on 1 reaches f() by running on into the next section. Giving both
            // the statements would run them twice.
            for (int k = 0; k < labels.Count; k++)
            {
                labels[k].statements = k == labels.Count - 1 ? statements : new StatementsListNode(section);
            }

            node.sections.AddRange(labels);
        }

        return node;
    }

    public override ASTNode? VisitBreakStatement(BreakStatementContext context) => new BreakNode(context);

    public override ASTNode? VisitContinueStatement(ContinueStatementContext context) => new ContinueNode(context);

    /// <summary>
    /// In a bare return child 1 is the semicolon, which has no node, so returnValue is null.
    /// </summary>
    public override ASTNode? VisitReturnStatement(ReturnStatementContext context) =>
        new ReturnNode(context) { returnValue = Child(context, 1) };
}
