/*
 * Exercises VelgorerChecker: the staff test, the install source and the on-screen warning that
 * appears when the check is enforced. Settings and InstallMode are static, so tests assign them
 * directly and Dispose puts them back, and the engine loop is reset on both sides of each test.
 * Further tests load settings through Resources, once from an empty folder and once from the
 * shipped asset, and check that the toggle hides its object.
 */
using Korvessa.Engine;
using Velgor.IsVelgorer;

namespace Korvessa.Services.Tests;

public sealed class VelgorerCheckerTests : IDisposable
{
    public VelgorerCheckerTests() => EngineLoop.Reset();

    public void Dispose()
    {
        // Null means not loaded: the next question about enforcement looks the settings up again.
        VelgorerChecker.Settings = null;
        VelgorerChecker.InstallMode = ApplicationInstallMode.Unknown;
        EngineLoop.Reset();
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("staff-account-1")]
    public void Nobody_is_staff(string? accountId)
    {
        // The ordinary-looking id matters most here: a filled-in account is refused just like an
        // empty or null one.
        Assert.False(VelgorerChecker.IsVelgorer(accountId));
    }

    [Theory]
    [InlineData(ApplicationInstallMode.Store, false, VelgorerChecker.InstallSource.STORE)]
    [InlineData(ApplicationInstallMode.Store, true, VelgorerChecker.InstallSource.DEBUG)]
    [InlineData(ApplicationInstallMode.DeveloperBuild, false, VelgorerChecker.InstallSource.DEBUG)]
    [InlineData(ApplicationInstallMode.Adhoc, false, VelgorerChecker.InstallSource.TEST)]
    [InlineData(ApplicationInstallMode.Enterprise, false, VelgorerChecker.InstallSource.UNKNOWN)]
    [InlineData(ApplicationInstallMode.Editor, false, VelgorerChecker.InstallSource.EDITOR)]
    [InlineData(ApplicationInstallMode.Unknown, false, VelgorerChecker.InstallSource.UNKNOWN)]
    public void The_install_source_follows_the_install_mode_unless_the_check_is_enforced(
        ApplicationInstallMode mode, bool enforced, VelgorerChecker.InstallSource expected)
    {
        VelgorerChecker.Settings = new IsVelgorerSettings { EnforceAndroid = enforced };
        VelgorerChecker.InstallMode = mode;

        // Store without enforcement gives STORE and the same mode with it gives DEBUG, so that
        // pair isolates the flag. Enterprise has no source of its own and ends as UNKNOWN.
        Assert.Equal(expected, VelgorerChecker.GetInstallSource());
    }

    [Fact]
    public void The_install_sources_keep_their_numbers()
    {
        // Sorted explicitly because Enum.GetValues orders by unsigned value, which would put -1
        // after 9999.
        Assert.Equal([-1, 0, 1, 2, 9999], Enum.GetValues<VelgorerChecker.InstallSource>().Select(v => (int)v).Order());
    }

    [Fact]
    public void With_the_check_enforced_the_warning_is_shown_from_start_up_and_survives_scene_loads()
    {
        VelgorerChecker.Settings = new IsVelgorerSettings { EnforceAndroid = true };

        VelgorerChecker.OnGameStartStatic();
        // Loading after start-up is the point of the test: the warning must still be found once
        // the scene has been replaced and two frames have run.
        SceneManager.LoadScene(1, LoadSceneMode.Single);
        EngineLoop.StepFrames(2);

        var warning = SceneObject.Find("IsVelgorerAndroidWarning");
        Assert.NotNull(warning);
        Assert.Equal(IsVelgorerAndroidWarning.Message, warning.GetComponentInChildren<Korvessa.Engine.Text>(true)!.text);
    }

    [Fact]
    public void Without_enforcement_nothing_is_shown()
    {
        VelgorerChecker.Settings = new IsVelgorerSettings { EnforceAndroid = false };

        VelgorerChecker.OnGameStartStatic();

        Assert.Null(SceneObject.Find("IsVelgorerAndroidWarning"));
    }

    [Fact]
    public void Missing_settings_are_reported_and_count_as_not_enforced()
    {
        // The root is static and shared, so it is kept here and put back in the finally block even
        // when the assertion fails.
        var previousRoot = Resources.Root;
        Resources.Root = Directory.CreateTempSubdirectory("korvessa-empty-resources-").FullName;
        using var log = Log.Capture();
        try
        {
            // Forces a lookup; settings that were already present would be used without touching
            // the empty folder.
            VelgorerChecker.Settings = null;

            Assert.False(VelgorerChecker.IsEnforcedOnAndroid());
        }
        finally
        {
            // Must run before the root is put back. In the other order this line would delete the
            // real resources folder.
            Directory.Delete(Resources.Root, recursive: true);
            Resources.Root = previousRoot;
        }

        Assert.Contains("Could not find settings for the IsVelgorer service. Please run once in Editor mode to generate them in your Resources folder.", log.Messages);
    }

    [Fact]
    public void The_shipped_settings_load_and_do_not_enforce()
    {
        // Reads through the normal resource root, so it fails if the asset is missing there or has
        // enforcement switched on.
        Assert.False(IsVelgorerSettings.GetSettings()!.EnforceAndroid);
    }

    [Fact]
    public void The_toggle_hides_its_object_when_created()
    {
        var holder = new SceneObject("StaffOnly");

        holder.AddComponent<IsVelgorerToggle>();

        // No frame is stepped first, so the hiding has to happen while the component is being
        // added.
        Assert.False(holder.activeSelf);
    }
}
