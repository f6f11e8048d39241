using Antlr4.Runtime;

namespace Tamber.Tamber;

// The generated half carries a CLSCompliant mark that this assembly does not need.
#pragma warning disable CS3021
public partial class CSharpLexer
{
    /// <summary>For each type from 0 to 134: its literal name, else its symbolic name, else "&lt;INVALID&gt;".</summary>
    // Built on first use: field initialisers of the generated half may not have run yet.
    public static string[] tokenNames => TokenNameTable.Names;

    public string[] TokenNames => tokenNames;

    public static string[] GenerateTokenNames(IVocabulary vocabulary, int length)
    {
        var names = new string[length];
        for (int type = 0; type < length; type++)
        {
            names[type] = vocabulary.GetLiteralName(type) ?? vocabulary.GetSymbolicName(type) ?? "<INVALID>";
        }

        return names;
    }

    private static class TokenNameTable
    {
        public static readonly string[] Names = GenerateTokenNames(DefaultVocabulary, 135);
    }
}
