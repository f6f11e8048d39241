/*
 * Checks how TypeConversions turns a value into a wanted type, how it scores the fit between two
 * types, and how it finds methods and types by name. ConvertType gives the value or throws, while
 * ConversionScore only rates a pair of types, with a lower score for a closer fit and NoFit for
 * none. The data tables fix the exact numbers, on which overload choice in scripts depends.
 */
using Tamber.AST;
using Tamber.Tamber;

namespace Korvessa.Script.Tests;

/// <summary>Conversions for typed places and the conversion-operator search.</summary>
public class ConversionTests
{
    /// <summary>
    /// Reals round to the nearest integer with halves going to the even one, so 2.5 gives 2 and 3.5
    /// gives 4. Null passes through unchanged, even for int. The text of 12.5 is computed here
    /// because its decimal sign follows the current culture.
    /// </summary>
    public static TheoryData<object?, Type, object?> Conversions => new()
    {
        { 2.5, typeof(int), 2 },
        { 3.5, typeof(int), 4 },
        { 5L, typeof(float), 5f },
        { 1L, typeof(bool), true },
        { true, typeof(long), 1L },
        { 65L, typeof(char), 'A' },
        { 'A', typeof(int), 65 },
        { 2L, typeof(Test.TestEnum), Test.TestEnum.B },
        { 12.5, typeof(string), 12.5.ToString() },
        { null, typeof(int), null },
        { "abc", typeof(object), "abc" },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void Values_convert_for_typed_places(object? value, Type wanted, object? expected)
    {
        Assert.Equal(expected, TypeConversions.ConvertType(value, wanted));
    }

    /// <summary>
    /// A byte ends at 255 and a char at 65535. The conversion throws instead of wrapping, which
    /// would turn 300 into 44.
    /// </summary>
    [Theory]
    [InlineData(300L, typeof(byte))]
    [InlineData(70000L, typeof(char))]
    public void Values_that_do_not_fit_overflow(object value, Type wanted)
    {
        Assert.Throws<OverflowException>(() => TypeConversions.ConvertType(value, wanted));
    }

    [Fact]
    public void Characters_do_not_convert_to_reals_and_unrelated_types_are_refused()
    {
        Assert.Throws<InvalidCastException>(() => TypeConversions.ConvertType('a', typeof(double)));
        var error = Assert.Throws<ScriptException>(() => TypeConversions.ConvertType(new Test.TestObject(), typeof(Test.TestStruct)));
        Assert.Equal("Cannot convert Test.TestObject to Test.TestStruct", error.Message);
    }

    /// <summary>
    /// Each struct converts into the other, so a search that followed conversions without a stop
    /// would go round for ever. The values prove the right operator ran: 100 * 9 / 5 + 32 = 212,
    /// and 32 goes back to 0.
    /// </summary>
    [Fact]
    public void Conversion_search_between_two_structs_converting_into_each_other_ends()
    {
        var boiling = new Celsius { Degrees = 100 };
        var f = Assert.IsType<Fahrenheit>(TypeConversions.ConvertType(boiling, typeof(Fahrenheit)));
        Assert.Equal(212, f.Degrees);
        var c = Assert.IsType<Celsius>(TypeConversions.ConvertType(new Fahrenheit { Degrees = 32 }, typeof(Celsius)));
        Assert.Equal(0, c.Degrees);
        // A user-defined conversion scores 50, worse than each fitting pair in the Scores table,
        // so a built-in fit listed there wins over it.
        Assert.Equal(50, TypeConversions.ConversionScore(typeof(Celsius), typeof(Fahrenheit)));
        Assert.Equal(TypeConversions.NoFit, TypeConversions.ConversionScore(typeof(Celsius), typeof(Test.TestStruct)));
    }

    /// <summary>
    /// Null fits string and int? perfectly but neither plain int nor an interface. A long is nearer
    /// to float (1) than to double (2), which is why a script integer picks a float overload when
    /// both exist.
    /// </summary>
    public static TheoryData<Type?, Type, int> Scores => new()
    {
        { typeof(long), typeof(long), 0 },
        { null, typeof(string), 0 },
        { null, typeof(int?), 0 },
        { null, typeof(IComparable), TypeConversions.NoFit },
        { null, typeof(int), TypeConversions.NoFit },
        { typeof(long), typeof(string), 10 },
        { typeof(Test.TestObject), typeof(Test.TestObjectBase), 1 },
        { typeof(long), typeof(int), 2 },
        { typeof(long), typeof(float), 1 },
        { typeof(long), typeof(double), 2 },
        { typeof(double), typeof(decimal), 1 },
        { typeof(byte), typeof(char), 1 },
        { typeof(long), typeof(char), 8 },
    };

    [Theory]
    [MemberData(nameof(Scores))]
    public void Conversion_scores_rate_how_well_a_value_fits(Type? from, Type to, int score)
    {
        Assert.Equal(score, TypeConversions.ConversionScore(from, to));
    }

    [Fact]
    public void Method_groups_are_cached_and_print_their_size()
    {
        var group = TypeConversions.ResolveMethod(typeof(Overloads), "Pick");
        Assert.Same(group, TypeConversions.ResolveMethod(typeof(Overloads), "Pick"));
        Assert.Equal("Korvessa.Script.Tests.Overloads.Pick (3 overloads)", group.ToString());
        // An unknown name gives a group with no overloads rather than null or an exception.
        Assert.Empty(TypeConversions.ResolveMethod(typeof(Overloads), "Nothing").overloads);
        Assert.Equal(typeof(int[,]), TypeConversions.MakeArrayType(typeof(int), 2));
        Assert.Equal(typeof(int), TypeConversions.ResolveType("int"));
    }
}
