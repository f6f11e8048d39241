namespace Tamber.Tamber;

/// <summary>The parser rule a compile starts from.</summary>
public enum ScriptStartRule
{
    /// <summary>A list of statements: the default for script texts.</summary>
    StatementList,

    /// <summary>A single expression.</summary>
    Expression,

    /// <summary>A single assignment, as in a one-line patch.</summary>
    Assignment,
}
