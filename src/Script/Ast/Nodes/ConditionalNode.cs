using Antlr4.Runtime;

namespace Tamber.AST;

/// <summary>
/// An if statement. The branch taken runs in a scope of its own when it declares anything;
/// one that declares nothing runs in the enclosing scope, which it could not tell apart.
/// </summary>
public sealed class ConditionalNode(ParserRuleContext? ctx) : ASTNode(ctx)
{
    public ASTNode? conditionExpression;
    public ASTNode? thenStatement;
    public ASTNode? elseStatement;

    /// <summary>Whether the then branch declares a name (anywhere inside it) and so needs its own scope.</summary>
    internal bool ThenDeclares { get; init; } = true;

    /// <inheritdoc cref="ThenDeclares"/>
    internal bool ElseDeclares { get; init; } = true;

    public override object? _Evaluate(ExecutionContext context)
    {
        bool condition = TypeConversions.ReadTruth(EvaluateRequired(conditionExpression, context, "if condition"));
        var branch = condition ? thenStatement : elseStatement;
        if (branch == null) return null;
        if (condition ? ThenDeclares : ElseDeclares) branch.Evaluate(context.CreateSubContext(false, false));
        else RunInPlace(branch, context);
        return null;
    }

    // Of a scope's own state only the receiver of the last member call would differ: a fresh
    // scope starts without one and keeps the branch's to itself. The flow flags a branch sets
    // reach the enclosing scope either way, and a statement only starts while they are clear.
    private static void RunInPlace(ASTNode branch, ExecutionContext context)
    {
        var receiver = context.callerInstance;
        context.callerInstance = null;
        try
        {
            branch.Evaluate(context);
        }
        finally
        {
            context.callerInstance = receiver;
        }
    }
}
