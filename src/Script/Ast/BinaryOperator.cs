namespace Tamber.AST;

/// <summary>The value operators as codes, so a node decodes its operator text once.</summary>
public enum BinaryOperator
{
    Unknown,
    Add,
    Subtract,
    Multiply,
    Divide,
    Remainder,
    And,
    Or,
    Xor,
    ShiftLeft,
    ShiftRight,
    Less,
    Greater,
    LessOrEqual,
    GreaterOrEqual,
    Equal,
    NotEqual,
}
