/*
 * Compiles script text into a node tree and evaluates it against a context's root scope. The
 * constructor compiles at once unless LastMinute is set; Run calls Compile first in either case,
 * so a deferred script is built on its first run. _sourceCode and _rootNode together hold the
 * state: text without a tree is still to be compiled, a tree is ready to run, and neither means a
 * blank script, which Run skips.
 */
using Antlr4.Runtime;
using Korvessa.Engine;
using Tamber.AST;
using Tamber.Tamber;

namespace Tamber;

/// <summary>
/// One script: its text is compiled once into a tree of nodes (the text is then dropped) and the
/// same tree runs on every <see cref="Run"/>, in the global context unless another is named.
/// </summary>
public sealed class Script
{
    [Flags]
    public enum CompileOptions
    {
        Default = 0,
        DebugCompile = 1,
        Verbose = 2,
        LastMinute = 4,
        Expression = 8,
        Assignment = 16,
    }

    public const string BuildFailedMessage = "Failed Building Script AST";

    private string? _sourceCode;
    private readonly CompileOptions _options;
    private ASTNode? _rootNode;

    public Script(string script, CompileOptions options = CompileOptions.Default)
    {
        _sourceCode = script;
        _options = options;
        if (!options.HasFlag(CompileOptions.LastMinute)) Compile();
    }

    public bool IsCompiled => _rootNode != null;

    public ASTNode? RootNode => _rootNode;

    /// <summary>
    /// Does nothing once a tree exists or the text is gone. If parsing or building throws, the text
    /// is kept, so the next Run tries again.
    /// </summary>
    public void Compile()
    {
        if (_rootNode != null || _sourceCode == null) return;
        if (string.IsNullOrWhiteSpace(_sourceCode))
        {
            _sourceCode = null;
            return;
        }

        var tree = ScriptSyntax.Parse(_sourceCode, StartRule());
        if (_options.HasFlag(CompileOptions.DebugCompile))
        {
            using var writer = new StringWriter();
            DumpAST(tree, writer, 0);
            Log.Info(writer.ToString());
        }

        try
        {
            _rootNode = new BuildAstVisitor().Visit(tree);
        }
        catch (Exception e)
        {
            if (e is ScriptLimitException) Log.Error(e.Message);
            throw new ScriptException(BuildFailedMessage, e);
        }

        _sourceCode = null;
    }

    public void DumpAST(ParserRuleContext? ctx, TextWriter writer, int indentLevel) =>
        ScriptSyntax.DumpTree(ctx, writer, indentLevel, _options.HasFlag(CompileOptions.Verbose));

    public void Run(ScriptContext? context = null)
    {
        context ??= ScriptContext.GlobalContext;
        Compile();
        if (_rootNode == null) return;

        // The finally pairs this with ExitRun, so a script that throws still leaves its run.
        ScriptLimits.EnterRun();
        try
        {
            _rootNode.Evaluate(context.RootScope);
        }
        finally
        {
            ScriptLimits.ExitRun();
        }

        context.ResetFlowControl();
        ScriptContext.CleanupReferences();
    }

    /// <summary>
    /// Expression is tested first, so it wins when Assignment is set too; with neither, the text is
    /// read as a statement list.
    /// </summary>
    private ScriptStartRule StartRule()
    {
        if (_options.HasFlag(CompileOptions.Expression)) return ScriptStartRule.Expression;
        if (_options.HasFlag(CompileOptions.Assignment)) return ScriptStartRule.Assignment;
        return ScriptStartRule.StatementList;
    }
}
