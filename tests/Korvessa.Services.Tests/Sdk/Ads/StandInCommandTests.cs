/*
 * Checks that the debug console commands change the settings of the SDK held in the static
 * MediationSdk.Current. Unknown ad formats and negative countdowns must be refused.
 */
using Korvessa.Engine;

namespace Korvessa.Services.Tests;

public class StandInCommandTests
{
    [Fact]
    public void Console_commands_change_the_outcomes_of_the_running_sdk_and_refuse_unknown_words()
    {
        using var f = new SdkFixture();
        var previous = MediationSdk.Current;
        // The commands act on the current SDK, so the test puts its own there and gives the
        // previous one back in the finally block, whatever the assertions do.
        MediationSdk.Current = f.Sdk;
        try
        {
            MediationSdkCommands.Register();
            Assert.True(DebugConsole.Run("ads_outcome rewarded nofill").Success);
            Assert.Equal(AdLoadOutcome.NoFill, f.Sdk.Settings.rewarded.outcome);
            Assert.True(DebugConsole.Run("ads_countdown 2").Success);
            Assert.Equal(2f, f.Sdk.Settings.rewardedCountdownSeconds);
            Assert.False(DebugConsole.Run("ads_outcome video fill").Success);
            Assert.False(DebugConsole.Run("ads_countdown -1").Success);
        }
        finally
        {
            MediationSdk.Current = previous;
        }
    }
}
