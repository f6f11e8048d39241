/*
 * Checks the shipped service list as data: every name must resolve through the registry, and
 * services that others build on must stand earlier in the list. A second test feeds a list with a
 * duplicate to the validation and looks at the message.
 */
using Velgor.ServicesManagerNS;

namespace Korvessa.Services.Tests;

public sealed class ServiceListLintTests
{
    [Fact]
    public void Every_name_of_the_shipped_service_list_is_known_and_the_order_rules_hold()
    {
        var names = ServicesManagerSettings.Load().registeredServices;
        Assert.All(names, n => Assert.NotNull(ServiceRegistry.Resolve(n)));

        // Gives the first index with that prefix, or -1; a missing user therefore fails the
        // comparisons below, since no index is smaller than -1.
        int At(string prefix) => names.FindIndex(n => n.StartsWith(prefix, StringComparison.Ordinal));
        Assert.Equal(0, At("Velgor.Logging.VelLogger"));
        foreach (var user in new[] { "Velgor.GeoLocation.", "Velgor.IDFA.", "Velgor.Identifier." })
        {
            Assert.True(At("Velgor.MainThreadExecutor") < At(user), user);
            Assert.True(At("Velgor.DataCacheLocalNS.") < At(user), user);
        }

        Assert.True(At("Velgor.AppId.") < At("Velgor.SharedDataNS."));
    }

    [Fact]
    public void A_name_repeated_in_the_list_is_refused_naming_the_field()
    {
        var settings = new ServicesManagerSettings(false, ["a", "b", "a"]);
        var error = Assert.Throws<InvalidDataException>(() => settings.Validate("ServicesManager/ServicesManagerSettings"));
        Assert.Contains("registeredServices", error.Message);
        Assert.Contains("\"a\"", error.Message);
    }
}
