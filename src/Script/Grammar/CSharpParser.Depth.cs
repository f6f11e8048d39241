using System.Runtime.CompilerServices;
using Antlr4.Runtime;
using Tamber.AST;

namespace Tamber.Tamber.csharp_grammar;

// The generated half carries a CLSCompliant mark that this assembly does not need.
#pragma warning disable CS3021
public partial class CSharpParser
{
    private int _ruleDepth;

    // Every rule is a nested call of the parser (and of its prediction), so deeply nested text
    // is refused here, with its line, before it can overflow the stack.
    public override void EnterRule(ParserRuleContext localctx, int state, int ruleIndex)
    {
        // the stack itself is looked at every 32 levels: enough on a small stack, cheap on every rule
        if (++_ruleDepth > ScriptLimits.MaxParseDepth || ((_ruleDepth & 31) == 0 && !RuntimeHelpers.TryEnsureSufficientExecutionStack()))
        {
            throw ScriptLimits.TooDeep(CurrentToken?.Line ?? 0);
        }

        base.EnterRule(localctx, state, ruleIndex);
    }

    /// <summary>For a parser used again: a refused text leaves the levels it never left counted.</summary>
    internal void ResetDepth() => _ruleDepth = 0;

    public override void ExitRule()
    {
        _ruleDepth--;
        base.ExitRule();
    }
}
