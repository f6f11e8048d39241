/*
 * Covers the HUD's tuning values: the shipped data must load, and a bad value must be refused with
 * an error that names its source and field.
 */
namespace Korvessa.Game.Tests;

public sealed class HudSettingsTests
{
    [Fact]
    public void The_authored_hud_values_load_and_pass_their_checks()
    {
        var look = HudSettings.Load();
        Assert.Equal(950f, look.ShopPanelHeight);
        Assert.Equal(-TroopShop.CLOSED_Y_POS, look.ShopPanelHeight); // the closed panel is exactly out of sight
    }

    [Theory]
    [InlineData("""{"BuyButtonSize":[420]}""", "BuyButtonSize", "must hold 2 numbers above 0")]
    [InlineData("""{"IncomeWidgetSize":[330,0]}""", "IncomeWidgetSize", "must hold 2 numbers above 0")]
    [InlineData("""{"VanPoppingAnchor":[0,2]}""", "VanPoppingAnchor", "must hold 3 finite numbers")]
    [InlineData("""{"ShopPanelHeight":0}""", "ShopPanelHeight", "must be above 0")]
    [InlineData("""{"SmallFontSize":-1}""", "SmallFontSize", "must be above 0")]
    [InlineData("""{"GaugeFillColor":"gold"}""", "GaugeFillColor", "must be a colour")]
    public void A_bad_value_is_refused_naming_the_file_and_the_field(string json, string field, string problem)
    {
        var e = Assert.Throws<DesignerDataException>(() => DesignerData.Parse<HudSettings>(json, HudSettings.PATH_IN_RESOURCES));
        Assert.Contains("Ui/Hud", e.Message);
        Assert.Contains(field, e.Message);
        Assert.Contains(problem, e.Message);
    }
}
