using Antlr4.Runtime;

namespace Tamber.AST;

/// <summary>Statements run in order until a break, continue or return is flagged.</summary>
public sealed class StatementsListNode(ParserRuleContext? ctx) : ASTNode(ctx)
{
    public readonly List<ASTNode> statements = [];

    public override bool MuteErrors => true;

    public override object? _Evaluate(ExecutionContext context)
    {
        var list = statements;
        for (int i = 0; i < list.Count; i++)
        {
            list[i].Evaluate(context);
            if (context.NeedBreak) break;
        }

        return null;
    }
}
