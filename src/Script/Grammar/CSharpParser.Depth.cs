using System.Runtime.CompilerServices;
using Antlr4.Runtime;
using Antlr4.Runtime.Atn;
using Antlr4.Runtime.Dfa;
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

    /// <summary>
    /// Makes a parser that is kept for later texts able to let go of the last one: the standard
    /// prediction keeps the rule node it last predicted in, and through it the whole tree.
    /// </summary>
    internal void KeepForReuse()
    {
        var mode = Interpreter.PredictionMode;
        Interpreter = new ForgettingSimulator(this, _ATN, decisionToDFA, sharedContextCache) { PredictionMode = mode };
    }

    /// <summary>Drops what the last prediction held of the last text (its tree and its tokens).</summary>
    internal void ForgetLastText() => (Interpreter as ForgettingSimulator)?.Forget();

    private sealed class ForgettingSimulator(Parser parser, ATN atn, DFA[] decisionToDfa, PredictionContextCache cache)
        : ParserATNSimulator(parser, atn, decisionToDfa, cache)
    {
        public void Forget()
        {
            context = null;
            input = null;
            thisDfa = null;
            mergeCache = null;
        }
    }

    public override void ExitRule()
    {
        _ruleDepth--;
        base.ExitRule();
    }
}
