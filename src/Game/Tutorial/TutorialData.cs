using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// The tutorial's designer data (resources "Tutorial/TutorialManager"): the steps, the end event and the
/// last level of the hints. A file without steps and without an end event is a game without a tutorial.
/// </summary>
public sealed class TutorialData : IDesignerAsset
{
    public string? EndTutoEvent;
    public int HintUntilLevel = 4;
    public List<TutoEvent> TutoEvents = [];

    /// <summary>No tutorial at all.</summary>
    public static TutorialData None => new();

    /// <summary>What holds without the rest of the game's data: the ids, the end event, the shape of each step.</summary>
    public void Validate(DesignerValidation v)
    {
        v.Require(HintUntilLevel >= 0, nameof(HintUntilLevel), "must be 0 or more");
        if (!v.Require(TutoEvents is not null, nameof(TutoEvents), "is required")) return;
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < TutoEvents!.Count; i++)
        {
            var field = $"{nameof(TutoEvents)}[{i}]";
            var step = TutoEvents[i];
            if (!v.Require(step is not null, field, "is null")) continue;
            v.Require(!string.IsNullOrWhiteSpace(step!.EventID), field + "." + nameof(TutoEvent.EventID), "must not be empty");
            v.Require(ids.Add(step.EventID), field + "." + nameof(TutoEvent.EventID), $"repeats the event \"{step.EventID}\"");
            if (step.CameraShot is { } shot) v.Child(shot, field + "." + nameof(TutoEvent.CameraShot), shot.Validate);
            if (!v.Require(step.TutoCallback is not null, field + "." + nameof(TutoEvent.TutoCallback), "is required")) continue;
            for (var k = 0; k < step.TutoCallback!.Count; k++)
                v.Require(step.TutoCallback[k] is not null, $"{field}.{nameof(TutoEvent.TutoCallback)}[{k}]", "is null");
        }

        if (string.IsNullOrEmpty(EndTutoEvent))
            v.Require(TutoEvents.Count == 0, nameof(EndTutoEvent), "is required when there are steps");
        else
            v.Require(ids.Contains(EndTutoEvent), nameof(EndTutoEvent), $"\"{EndTutoEvent}\" is not the EventID of a step");
    }

    /// <summary>
    /// What the steps name elsewhere: each dialogue in the dialogue text, each callback known with an argument
    /// its operation can use (cells inside the grid, cards, power-ups and items that exist).
    /// </summary>
    public void Check(DesignerValidation v, TutorialCheckContext context, IReadOnlySet<string> dialogueIDs)
    {
        for (var i = 0; i < TutoEvents.Count; i++)
        {
            var field = $"{nameof(TutoEvents)}[{i}]";
            var step = TutoEvents[i];
            if (!string.IsNullOrEmpty(step.DialogueID))
            {
                v.Require(dialogueIDs.Contains(step.DialogueID), field + "." + nameof(TutoEvent.DialogueID),
                    $"\"{step.DialogueID}\" is not a dialogue of {DialogueManager.DIALOGUE_FILENAME}");
            }

            for (var k = 0; k < step.TutoCallback.Count; k++)
            {
                var entry = step.TutoCallback[k];
                if (TutorialCallbacks.Validate(entry, context) is { } problem)
                    v.Require(false, $"{field}.{nameof(TutoEvent.TutoCallback)}[{k}]", $"\"{entry.Call}\" ({entry.Arg}) {problem}");
            }
        }
    }

    /// <summary>Reads and checks a tutorial file's text; throws a <see cref="DesignerDataException"/> naming the field at fault.</summary>
    public static TutorialData Parse(string json, string name, TutorialCheckContext context, IReadOnlySet<string> dialogueIDs)
    {
        var data = DesignerData.Parse<TutorialData>(json, name);
        data.Check(new DesignerValidation(name), context, dialogueIDs);
        return data;
    }

    /// <summary>
    /// The game's tutorial, checked against the game's data; none, after logging why, when it cannot be used,
    /// so that the game runs without a tutorial.
    /// </summary>
    public static TutorialData? LoadForGame() =>
        LoadChecked(TutorialManager.DATA_PATH, () => DesignerData.Load<TutorialData>(TutorialManager.DATA_PATH));

    /// <summary>A tutorial file read by <paramref name="read"/>, checked against the game's data; none, after logging why, when it cannot be used.</summary>
    public static TutorialData? LoadChecked(string name, Func<TutorialData> read)
    {
        try
        {
            var data = read();
            if (data.TutoEvents.Count == 0) return data;
            data.Check(new DesignerValidation(name), GameCheckContext(), GameDialogueIDs());
            return data;
        }
        catch (DesignerDataException e)
        {
            Log.Error(e.Message + " - the game runs without its tutorial");
            return null;
        }
    }

    /// <summary>The dialogue ids of the game's dialogue text (none without the text).</summary>
    public static HashSet<string> GameDialogueIDs() =>
        [.. DialogueManager.ParseDialogues(Resources.TryLoadText(DialogueManager.DIALOGUE_FILENAME) ?? "").Keys];

    /// <summary>The grid, cards, power-ups and items of the main campaign the steps may name.</summary>
    public static TutorialCheckContext GameCheckContext()
    {
        var campaign = GameControllerSettings.Load().MainCampaignDefinition
                       ?? throw new DesignerDataException(GameControllerSettings.PATH_IN_RESOURCES, nameof(GameControllerSettings.MainCampaignDefinition), "is required");
        var rows = 0;
        var powerUps = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in campaign.OnboardingLevels.Concat(campaign.Levels))
        {
            var level = DesignerData.Load<LevelPrefab>(campaign.LevelsFolder.TrimEnd('/') + "/" + name.TrimStart('/'));
            rows = Math.Max(rows, level.LevelTotalZ);
            foreach (var powerUp in level.LevelUnitsPowerUpPrefabs) powerUps.Add(powerUp.ID);
        }

        var cards = campaign.Deck.Deck.Select(c => c.ID).ToHashSet(StringComparer.Ordinal);
        var items = ShopItemIDs(campaign.TemporaryShop);
        items.UnionWith(ShopItemIDs(DesignerData.Load<ShopDefinition>(GameUi.ShopPermanentCatalogue)));
        return new TutorialCheckContext(BattleField.BFCOLUMNS, rows, cards.Contains, powerUps.Contains, items.Contains);
    }

    private static HashSet<string> ShopItemIDs(ShopDefinition shop) =>
        shop.Categories.SelectMany(c => c.Items ?? []).Select(i => i.ID).Where(id => !string.IsNullOrEmpty(id)).ToHashSet(StringComparer.Ordinal);
}
