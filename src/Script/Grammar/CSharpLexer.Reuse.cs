using Antlr4.Runtime;

namespace Tamber.Tamber;

// The generated half carries a CLSCompliant mark that this assembly does not need.
#pragma warning disable CS3021
public partial class CSharpLexer
{
    /// <summary>
    /// Whether the lexer still reports to the process's current outputs: it takes them when it is
    /// made, so a kept lexer serves the next text only while nobody has redirected them since.
    /// </summary>
    internal bool WritesToCurrentOutputs => ReferenceEquals(ErrorOutput, Console.Error) && ReferenceEquals(Output, Console.Out);

    /// <summary>Starts the lexer over on <paramref name="input"/>, as a new one would: the standard state and the interpolation state alike.</summary>
    internal void Restart(ICharStream input)
    {
        interpolatedStringLevel = 0;
        interpolatedVerbatiums.Clear();
        curlyLevels.Clear();
        verbatium = false;
        SetInputStream(input);
    }
}
