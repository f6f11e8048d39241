/*
 * Checks the internet time settings from two sides: the shipped data read through Load, and
 * hand-written JSON given to DesignerData.Parse, which must refuse a bad value with an exception
 * naming the field and the file. Sites builds JSON with eight addresses of which only the fourth
 * varies, so the expected field ReputableSites[3] points at the address under test.
 */
namespace Korvessa.Game.Tests;

public sealed class InternetTimeSettingsTests
{
    [Fact]
    public void The_shipped_settings_ask_eight_https_sites_and_trust_no_machine_clock()
    {
        // Keeps settings cached by another test out of this check.
        DesignerData.ClearCache();
        var settings = InternetTimeSettings.Load();

        Assert.False(settings.UseMachineTime);
        // Counting distinct addresses makes a duplicate fail as surely as a missing one.
        Assert.Equal(InternetTimeSettings.SiteCount, settings.ReputableSites.Distinct().Count());
        Assert.All(settings.ReputableSites, site => Assert.StartsWith("https://", site));
        Assert.Equal(5f, settings.RequestTimeoutSeconds);
    }

    /// <summary>
    /// Each row breaks one rule. The ftp row uses the loopback address on purpose: loopback excuses
    /// plain http, not other schemes.
    /// </summary>
    public static TheoryData<string, string> BrokenCases => new()
    {
        { "ReputableSites", """{"ReputableSites":["https://a.example"]}""" },
        { "ReputableSites[3]", Sites("http://time.example") },
        { "ReputableSites[3]", Sites("ftp://127.0.0.1/") },
        { "ReputableSites[3]", Sites("not an address") },
        { "RequestTimeoutSeconds", Sites("https://d.example", "\"RequestTimeoutSeconds\":0") },
    };

    [Theory]
    [MemberData(nameof(BrokenCases))]
    public void A_site_that_is_not_https_or_a_missing_site_or_time_out_is_refused_naming_the_field(string field, string json)
    {
        var e = Assert.Throws<DesignerDataException>(() => DesignerData.Parse<InternetTimeSettings>(json, InternetTimeSettings.PATH_IN_RESOURCES));

        Assert.Equal(field, e.Field);
        Assert.Equal(InternetTimeSettings.PATH_IN_RESOURCES, e.File);
    }

    [Fact]
    public void Plain_http_is_taken_only_from_the_loopback_address()
    {
        var settings = DesignerData.Parse<InternetTimeSettings>(Sites("http://127.0.0.1:8080/"), InternetTimeSettings.PATH_IN_RESOURCES);

        Assert.Equal("http://127.0.0.1:8080/", settings.ReputableSites[3]);
    }

    // Eight sites, the fourth being the one under test.
    private static string Sites(string fourth, string extra = "\"RequestTimeoutSeconds\":1")
    {
        var sites = new[] { "https://a.example", "https://b.example", "https://c.example", fourth, "https://e.example", "https://f.example", "https://g.example", "https://h.example" };
        // Both arguments go in unescaped: fourth must hold no quote or backslash, and extra must
        // be at least one complete JSON member, since a comma is written before it.
        return "{\"ReputableSites\":[" + string.Join(",", sites.Select(s => "\"" + s + "\"")) + "]," + extra + "}";
    }
}
