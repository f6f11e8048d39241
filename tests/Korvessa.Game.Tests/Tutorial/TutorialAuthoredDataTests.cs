namespace Korvessa.Game.Tests;

/// <summary>The authored tutorial against what else is committed beside it.</summary>
public sealed class TutorialAuthoredDataTests
{
    private static string DemoFolder
    {
        get
        {
            // The tests run from the build folder: the demos sit at the top of the repository above it.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var demo = Path.Combine(dir.FullName, "tools", "demo");
                if (Directory.Exists(demo)) return demo;
            }

            throw new DirectoryNotFoundException("tools/demo was not found above " + AppContext.BaseDirectory);
        }
    }

    public static TheoryData<string> DemoSaves => [.. Directory.GetFiles(DemoFolder, "*.json").Select(Path.GetFileName).OfType<string>().Order()];

    [Theory]
    [MemberData(nameof(DemoSaves))]
    public void A_committed_demo_save_has_seen_every_tutorial_step(string name)
    {
        var save = JSONUtils.FromJson<KVSave>(File.ReadAllText(Path.Combine(DemoFolder, name)));

        Assert.NotNull(save);
        Assert.Empty(TutorialSaves.StepIds.Except(save.TutoEventsTriggered));
    }
}
