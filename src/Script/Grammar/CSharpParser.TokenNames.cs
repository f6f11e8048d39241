namespace Tamber.Tamber.csharp_grammar;

// The generated half carries a CLSCompliant mark that this assembly does not need.
#pragma warning disable CS3021
public partial class CSharpParser
{
    /// <summary>For each type from 0 to 192: its literal name, else its symbolic name, else "&lt;INVALID&gt;".</summary>
    // Built on first use: field initialisers of the generated half may not have run yet.
    public static string[] tokenNames => TokenNameTable.Names;

    public string[] TokenNames => tokenNames;

    private static class TokenNameTable
    {
        public static readonly string[] Names = CSharpLexer.GenerateTokenNames(DefaultVocabulary, 193);
    }
}
