/*
 * Holds the committed tutorial, its dialogue text and the demo saves to each other, so that a
 * change to one that leaves the others behind fails here. The data is read through the game's own
 * loaders, and the demo saves are found by walking up from the build folder. TutorialSaves.StepIds
 * is the common reference for both the saves and the tutorial's steps.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>The authored tutorial against what else is committed beside it.</summary>
public sealed class TutorialAuthoredDataTests
{
    /// <summary>
    /// Climbs one parent at a time until the folder is found. Above the root Parent is null, which
    /// ends the loop and leads to the exception.
    /// </summary>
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

    /// <summary>
    /// Each file becomes its own test case, so a new demo save is covered without touching the
    /// code. Sorting keeps the case order independent of the file system.
    /// </summary>
    public static TheoryData<string> DemoSaves => [.. Directory.GetFiles(DemoFolder, "*.json").Select(Path.GetFileName).OfType<string>().Order()];

    [Theory]
    [MemberData(nameof(DemoSaves))]
    public void A_committed_demo_save_has_seen_every_tutorial_step(string name)
    {
        var save = JSONUtils.FromJson<KVSave>(File.ReadAllText(Path.Combine(DemoFolder, name)));

        Assert.NotNull(save);
        // The difference is taken one way: a step missing from the save fails, while extra ids in
        // the save are accepted. Adding a step therefore means updating the demo saves.
        Assert.Empty(TutorialSaves.StepIds.Except(save.TutoEventsTriggered));
    }

    [Fact]
    public void The_authored_tutorial_passes_every_check_of_the_loader_against_the_game_data()
    {
        var text = Resources.TryLoadText(TutorialManager.DATA_PATH + ".json")!;

        var data = TutorialData.Parse(text, TutorialManager.DATA_PATH, TutorialData.GameCheckContext(), TutorialData.GameDialogueIDs());

        Assert.Equal("Level3", data.EndTutoEvent);
        // Compares sequences, so StepIds must follow the order of the steps in the data, not only
        // hold the same ids.
        Assert.Equal(TutorialSaves.StepIds, data.TutoEvents.Select(s => s.EventID));
    }

    [Fact]
    public void The_dialogue_text_reads_without_a_faulty_line_and_every_dialogue_is_spoken_by_a_step()
    {
        // Capturing starts before the parse so that its warnings are caught.
        using var log = Log.Capture();
        var dialogues = DialogueManager.ParseDialogues(Resources.TryLoadText(DialogueManager.DIALOGUE_FILENAME)!);

        Assert.Empty(log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));
        var spoken = DesignerData.Load<TutorialData>(TutorialManager.DATA_PATH).TutoEvents.Select(s => s.DialogueID).Where(id => id.Length > 0).ToHashSet();
        // Equality works both ways: a dialogue that no step speaks and a step naming an unknown
        // dialogue both fail. Steps with a blank id are filtered out as having no dialogue.
        Assert.Equal(spoken.Order(), dialogues.Keys.Order());
    }

    [Fact]
    public void The_dialogues_use_only_the_two_characters_and_their_four_animations_and_sentences_stay_short()
    {
        var dialogues = DialogueManager.ParseDialogues(Resources.TryLoadText(DialogueManager.DIALOGUE_FILENAME)!).Values;
        var lines = dialogues.SelectMany(d => d.Lines).ToList();

        Assert.All(lines, l => Assert.Contains(l.CharacterID, (string[])["Sergeant", "Engineer"]));
        Assert.All(lines, l => Assert.Contains(l.Animation, (string[])["Idle", "Talk", "Point", "Salute"]));
        // Read in a few seconds; the highlight marks come in pairs.
        Assert.All(lines.SelectMany(l => l.Sentences), s =>
        {
            // The length counts the square brackets too, so highlight marks use up part of the 80.
            Assert.InRange(s.Length, 1, 80);
            Assert.Equal(s.Count(c => c == '['), s.Count(c => c == ']'));
        });
    }
}
