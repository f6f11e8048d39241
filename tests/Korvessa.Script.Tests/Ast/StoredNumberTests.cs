using Tamber;

namespace Korvessa.Script.Tests;

/// <summary>
/// A computed number stored where the same number already is keeps that box; the stored value
/// must still be exactly the computed one: its type and, for reals, every bit.
/// </summary>
public class StoredNumberTests
{
    public static TheoryData<string, string, object> Stores() => new()
    {
        { "$v = 0.0;", "$v = 0.0 * -1;", -0.0 },
        { "$v = -0.0 * 1;", "$v = 0.0 + 0;", 0.0 },
        { "int k = 1; $v = k;", "$v = 1 + 0;", 1L },
        { "$v = 1;", "$v = 1.0 * 1;", 1.0 },
        { "$v = 1.0;", "$v = 2 - 1;", 1L },
        { "$v = 2;", "$v = 1 + 1;", 2L },
        { "double d = 2.5;", "d = 2 + 0.5;", 2.5 },
        { "int i = 3;", "i = 1 + 2;", 3 },
    };

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_stored_number_is_the_computed_one_whatever_the_place_held(string setup, string store, object expected)
    {
        var context = ScriptKit.Run(setup);
        var tree = new Tamber.Script(store);
        string name = store[..store.IndexOf(' ')];

        for (int run = 0; run < 3; run++)
        {
            tree.Run(context);
            var stored = context.GetVariable(name);

            Assert.IsType(expected.GetType(), stored);
            if (expected is double real) Assert.Equal(BitConverter.DoubleToInt64Bits(real), BitConverter.DoubleToInt64Bits((double)stored!));
            else Assert.Equal(expected, stored);
        }
    }

    [Fact]
    public void A_number_copied_from_another_variable_is_that_variable_s_own_value_as_before()
    {
        // scripts can tell value objects apart (Object.ReferenceEquals): a copy is the same object, even
        // into a place that held an equal number of its own
        var context = ScriptKit.Run("long x = 5000; long y = 5000; $before = Object.ReferenceEquals(x, y); x = y; $after = Object.ReferenceEquals(x, y);");

        Assert.Equal(false, context.GetVariable("$before"));
        Assert.Equal(true, context.GetVariable("$after"));
    }
}
