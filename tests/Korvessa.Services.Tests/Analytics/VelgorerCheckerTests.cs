using Korvessa.Engine;
using Velgor.IsVelgorer;

namespace Korvessa.Services.Tests.Analytics;

public sealed class VelgorerCheckerTests : IDisposable
{
    public void Dispose() => VelgorerChecker.Settings = null;

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("staff-account-1")]
    public void Nobody_is_staff(string? accountId)
    {
        Assert.False(VelgorerChecker.IsVelgorer(accountId));
    }

    [Fact]
    public void Enforcing_the_check_makes_the_install_source_debug()
    {
        VelgorerChecker.Settings = new IsVelgorerSettings { EnforceAndroid = true };

        Assert.Equal(VelgorerChecker.InstallSource.DEBUG, VelgorerChecker.GetInstallSource());
        Assert.Equal(0, (int)VelgorerChecker.InstallSource.DEBUG);
        Assert.Equal(9999, (int)VelgorerChecker.InstallSource.UNKNOWN);
    }

    [Fact]
    public void The_shipped_settings_load_and_do_not_enforce()
    {
        Assert.False(IsVelgorerSettings.GetSettings()!.EnforceAndroid);
    }
}
