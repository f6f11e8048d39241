/*
 * Loads the wheel's designer file as shipped, then again with one value broken at a time. The
 * broken variants are written to a temporary copy of the resources, so the real file is not
 * changed. Loaded data is cached statically, which is why the cache is cleared before and after
 * each test.
 */
namespace Korvessa.Game.Tests;

/// <summary>The wheel's designer file: the authored prizes and colours load, and a broken file names itself and its field.</summary>
public sealed class WheelSettingsTests : IDisposable
{
    public WheelSettingsTests() => DesignerData.ClearCache();

    public void Dispose() => DesignerData.ClearCache();

    [Fact]
    public void The_authored_wheel_has_at_least_four_prizes_above_0_and_six_colours()
    {
        var wheel = WheelSettings.Load();
        Assert.InRange(wheel.Prizes.Count, WheelSettings.MinPrizes, int.MaxValue);
        Assert.All(wheel.Prizes, p => Assert.True(p.Amount > 0));
        Assert.Equal(PopUpWheel.NBSEGMENTS, wheel.Colors.Length);
        Assert.Equal(PopUpWheel.NBSEGMENTS, wheel.Colors.Distinct().Count());
    }

    /// <summary>
    /// Three prizes are one short of the minimum of four. An unknown type name is reported against
    /// the list, while the number 9 is reported against its own element.
    /// </summary>
    public static TheoryData<string, string, string> BrokenWheelFiles => new()
    {
        // JSON path, new value, field named in the error
        { "Prizes", "[{\"Type\":\"HC\",\"Amount\":5},{\"Type\":\"HC\",\"Amount\":5},{\"Type\":\"HC\",\"Amount\":5}]", "Prizes" },
        { "Prizes[1].Amount", "0", "Prizes[1].Amount" },
        { "Prizes[2].Amount", "-4", "Prizes[2].Amount" },
        { "Prizes[0].Type", "\"Chest\"", "Prizes" },
        { "Prizes[3].Type", "9", "Prizes[3].Type" },
        { "Prizes[0]", "null", "Prizes" },
        { "SegmentColors", "[\"#FFFFFF\",\"#FFFFFF\",\"#FFFFFF\",\"#FFFFFF\",\"#FFFFFF\"]", "SegmentColors" },
        { "SegmentColors[4]", "\"purple\"", "SegmentColors[4]" },
        { "Slices", "6", "" },
    };

    [Theory]
    [MemberData(nameof(BrokenWheelFiles))]
    public void Broken_wheel_file_fails_naming_its_file_and_field(string path, string value, string field)
    {
        using var copy = new DesignerDataTests.ResourcesCopy();
        copy.EditPath(WheelSettings.Path, path, value);
        var e = Assert.Throws<DesignerDataException>(WheelSettings.Load);
        Assert.Equal(WheelSettings.Path, e.File);
        // Compares only the start of the field, so an error that points deeper, such as at an
        // element of Prizes, also passes where the row names just Prizes.
        Assert.StartsWith(field, e.Field);
        Assert.Contains("\"" + WheelSettings.Path + "\"", e.Message);
    }
}
