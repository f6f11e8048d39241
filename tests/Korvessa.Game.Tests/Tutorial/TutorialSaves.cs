using System.Text.Json.Nodes;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>
/// Saves that have seen every step of the authored tutorial, as a skipped tutorial leaves them: a test
/// that plays the game from such a save meets no lock, no dialogue and no paused autosave.
/// </summary>
public static class TutorialSaves
{
    private static readonly Lazy<IReadOnlyList<string>> _stepIds = new(ReadStepIds);

    /// <summary>The event id of every authored step, in file order.</summary>
    public static IReadOnlyList<string> StepIds => _stepIds.Value;

    /// <summary>Adds the step ids the save lacks, in file order, and hands the save back.</summary>
    public static KVSave PastTutorial(this KVSave save)
    {
        foreach (var id in StepIds)
        {
            if (!save.TutoEventsTriggered.Contains(id)) save.TutoEventsTriggered.Add(id);
        }

        return save;
    }

    /// <summary>The save text with every step id added to its triggered events, the rest of it as written.</summary>
    public static string PastTutorial(string saveJson)
    {
        var root = JsonNode.Parse(saveJson)!.AsObject();
        root[nameof(KVSave.TutoEventsTriggered)] = new JsonArray([.. StepIds.Select(id => JsonValue.Create(id))]);
        return root.ToJsonString();
    }

    /// <summary>Writes a fresh save past the tutorial into the data folder, unless the folder holds a save already.</summary>
    public static void WriteFreshSaveUnlessOne(string folder)
    {
        var path = Path.Combine(folder, "save.json");
        if (!File.Exists(path)) File.WriteAllText(path, JSONUtils.ToJson(new KVSave().PastTutorial()));
    }

    // Read straight from the file, not through the game's loader: a fixture must not depend on the loader it tests.
    private static IReadOnlyList<string> ReadStepIds()
    {
        var text = Resources.TryLoadText(TutorialManager.DATA_PATH + ".json")
                   ?? throw new InvalidOperationException("resources/" + TutorialManager.DATA_PATH + ".json is missing");
        var steps = JsonNode.Parse(text)?["TutoEvents"]?.AsArray() ?? [];
        return [.. steps.Select(s => s?["EventID"]?.GetValue<string>()).OfType<string>()];
    }
}
