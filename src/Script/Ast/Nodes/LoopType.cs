/*
 * Selects the branch LoopNode runs; only DoWhileLoop runs the body before testing.
 */
namespace Tamber.AST;

public enum LoopType
{
    WhileLoop = 0,
    ForLoop = 1,
    DoWhileLoop = 2,
}
