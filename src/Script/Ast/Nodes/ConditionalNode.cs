using Antlr4.Runtime;

namespace Tamber.AST;

/// <summary>An if statement; the branch taken runs in a scope of its own.</summary>
public sealed class ConditionalNode(ParserRuleContext? ctx) : ASTNode(ctx)
{
    public ASTNode? conditionExpression;
    public ASTNode? thenStatement;
    public ASTNode? elseStatement;

    public override object? _Evaluate(ExecutionContext context)
    {
        bool condition = TypeConversions.ReadTruth(EvaluateRequired(conditionExpression, context, "if condition"));
        var branch = condition ? thenStatement : elseStatement;
        branch?.Evaluate(context.CreateSubContext(false, false));
        return null;
    }
}
