using Antlr4.Runtime;
using Antlr4.Runtime.Tree;

namespace Tamber.Tamber.csharp_grammar;

/// <summary>
/// The base of every rule node of the script parser. Most rule nodes hold a single child (chains
/// of one-operand expression levels), so children are kept in a list that stores its first
/// child inline: a script's tree takes far less memory and garbage collection than with a
/// growable list per node.
/// </summary>
public class ScriptRuleContext : ParserRuleContext
{
    public ScriptRuleContext()
    {
    }

    public ScriptRuleContext(ParserRuleContext parent, int invokingStateNumber)
        : base(parent, invokingStateNumber)
    {
    }

    public override void AddChild(ITerminalNode t) => Children().Add(t);

    public override void AddChild(RuleContext ruleInvocation) => Children().Add(ruleInvocation);

    private IList<IParseTree> Children() => children ??= new ChildList();
}
