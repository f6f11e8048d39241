/*
 * Checks how the ads bridge starts its SDK: which privacy flags and network options it passes on,
 * and which user id it sets. Consent is given to the bridge before Init, and the fixture then runs
 * its clock so that the start can finish. Each test detaches its bridge at the end.
 */
using Korvessa.Engine;
using Velgor.Services.Monetization.Ads;

namespace Korvessa.Services.Tests;

public class BridgeStartTests
{
    /// <summary>
    /// Consent reaches the SDK as a flag while the dialog state is Unknown or Applies. With
    /// DoesNotApply the flag stays null, even though consent was given.
    /// </summary>
    [Theory]
    [InlineData(ConsentDialogState.Unknown, true, true)]
    [InlineData(ConsentDialogState.Applies, false, false)]
    [InlineData(ConsentDialogState.DoesNotApply, true, null)]
    public void The_started_sdk_gets_the_privacy_flags_and_the_network_its_options(ConsentDialogState dialog, bool consent, bool? hasUserConsent)
    {
        using var f = new AdsServicesFixture(sdk: s => s.consentDialogState = dialog);
        var bridge = new ApplovinProvider(f.Sdk);
        bridge.SetUserConsent(consent);
        var manager = new AdsManager();
        var start = bridge.Init(manager);
        // A second Init returns the task of the first, and the call count below confirms that the
        // SDK was initialised once.
        Assert.Same(start, bridge.Init(manager));
        f.Run(0.6);

        Assert.True(TaskIsTrue(start));
        Assert.Equal(1, f.Sdk.CountCalls("InitializeSdk"));
        Assert.Equal(hasUserConsent, f.Sdk.HasUserConsent);
        Assert.Equal(false, f.Sdk.DoNotSell);
        Assert.Equal(false, f.Sdk.IsAgeRestrictedUser);
        Assert.Equal(consent ? [] : new[] { "LDU" }, f.Sdk.Network.DataProcessingOptions!);
        bridge.Detach();
    }

    [Fact]
    public void The_sdk_user_id_joins_user_device_and_version_and_a_missing_device_is_an_error()
    {
        using var f = new AdsServicesFixture();
        // These delegates are static and shared with other tests, so they are saved here and put
        // back in the finally block even when an assertion fails.
        var (user, device, version) = (AdsIdentity.UserId, AdsIdentity.DeviceId, AdsIdentity.ApplicationVersion);
        AdsIdentity.UserId = () => "u-1";
        AdsIdentity.DeviceId = () => "";
        AdsIdentity.ApplicationVersion = () => "1.2.3";
        try
        {
            using var log = Log.Capture();
            var bridge = new ApplovinProvider(f.Sdk);
            _ = bridge.Init(new AdsManager());
            // The empty device id keeps its place between the separators, hence the two bars in a
            // row.
            Assert.Equal("u-1||1.2.3", f.Sdk.UserId);
            Assert.True(log.Contains("Velgor device Id not found."));
            Assert.True(log.Contains("[ApplovinMAX] Set User Id to: u-1||1.2.3"));
            bridge.Detach();
        }
        finally
        {
            (AdsIdentity.UserId, AdsIdentity.DeviceId, AdsIdentity.ApplicationVersion) = (user, device, version);
        }
    }

    /// <summary>
    /// Checking completion first means GetResult cannot block on a start that is still pending.
    /// </summary>
    private static bool TaskIsTrue(Task<bool> task) => task.IsCompletedSuccessfully && task.GetAwaiter().GetResult();
}
