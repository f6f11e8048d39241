/*
 * Fails with the test methods of this assembly whose names TestNames reports as not being
 * sentences.
 */
using Korvessa.TestSupport;
using Xunit;

namespace Korvessa.Game.Tests;

public class TestNamesTests
{
    [Fact]
    public void Test_methods_are_named_as_sentences() =>
        Assert.Empty(TestNames.NotSentences(typeof(TestNamesTests).Assembly));
}
