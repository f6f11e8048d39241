/*
 * Checks that subtraction groups from the left: -4, not 2.
 */
namespace Korvessa.Script.Tests.Interpreter;

public class SmokeTests
{
    [Fact]
    public void Arithmetic() => Assert.Equal(-4L, ScriptKit.Eval("1 - 2 - 3"));
}
