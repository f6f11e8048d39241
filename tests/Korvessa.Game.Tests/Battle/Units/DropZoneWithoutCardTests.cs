/*
 * Covers zones whose CardToAutomate is null, which must show no widget or gauge, give no chest and
 * earn nothing. PlayZoneWithoutCard rebuilds the level by hand, because the card has to go after
 * the level is instantiated but before it is bound. The tests then try the usual routes, namely
 * taps, direct calls, an already automated save and the automation popup, and check that the
 * balance, the chest popup and the widgets stay as they were.
 */
using System.Globalization;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>A zone the balancing left without a card (none unlocked yet) earns nothing and offers nothing it cannot do.</summary>
public sealed class DropZoneWithoutCardTests : DropZoneFixture
{
    /// <summary>The fixture's one-zone level, its card taken away between building and binding, as the balancing on bind does.</summary>
    private void PlayZoneWithoutCard(bool enemyOnIt, DropZoneSave? saved = null)
    {
        // An enemy with no damage on cell (1, 11), inside the zone, keeps the zone held without
        // ever shooting.
        var enemy = enemyOnIt
            ? """{"Name":"","Definition":{"Look":"Rifleman","NominalHP":30,"NominalDPS":0,"NominalFireInterval":1},"Position":[1,11],"SectionIndex":0}"""
            : "";
        var json = "{\"SectionCount\":1,\"FrictionEvolution\":{\"Keys\":[{\"Time\":0,\"Value\":1}]},\"DropZones\":["
            + """{"Position":[1.5,11.5],"CardToAutomate":"Cards/Main/WolfPack","CardLevelRequiredToAutomate":3}"""
            + "],\"Enemies\":[" + enemy + "]}";
        var template = DesignerData.Parse<LevelPrefab>(json, "Levels/NoCardTest");
        // The saved lists are emptied so that binding does not apply state of the level built
        // before. A given zone save is then the first entry, matching the template's one zone.
        Level.EnemyUnits.Clear();
        Level.DropZones.Clear();
        if (saved is not null) Level.DropZones.Add(saved);
        // Destroyed at once and not at the end of the frame, so the old level's objects are gone
        // before the new ones are created.
        if (Board.CurrentLevel) EngineObject.DestroyImmediate(Board.CurrentLevel!.sceneObject);
        Board.CurrentLevel = template.Instantiate(Board.transform);
        Board.CurrentLevel!.GetComponentInChildren<DropZone>()!.SetCardToAutomate(null, 1);
        DropZoneFixture.BindWithWrittenCards(Board);
        EngineLoop.Step(Frame);
    }

    /// <summary>
    /// The pattern rules out null, the bare widget test rules out an engine object already
    /// destroyed, and the last part requires it and its parents to be active.
    /// </summary>
    private bool WidgetShows => Zone.DropZoneButton is { } widget && widget && widget.sceneObject.activeInHierarchy;

    [Fact]
    public void A_cleared_zone_without_a_card_shows_no_widget_cannot_be_liberated_and_pays_nothing_when_tapped()
    {
        Begin();
        PlayZoneWithoutCard(enemyOnIt: false);
        var start = Balance;

        Assert.Null(Zone.CardToAutomate);
        Assert.Null(Zone.CurrencySource);
        Assert.False(WidgetShows);
        // No faction emblem and no gauge that would never fill.
        Assert.False(Zone.LogoRoot!.sceneObject.activeSelf);
        Assert.False(Zone.InGameCanvas is { } gauge && gauge.activeSelf);

        // The three steps of a zone's progress are tried in turn, each called directly, and none
        // may have an effect without a card.
        Zone.Liberate();
        Assert.False(Presentation.IsOpened);
        Zone.OnLiberate();
        Assert.False(Zone.Liberated);
        Zone.Automate();
        Assert.False(Zone.Automated);

        Down(ScreenOf(1.5f, 11.5f));
        Up(ScreenOf(1.5f, 11.5f));
        StepFor(20f);
        Assert.Equal(start, Balance);
        Assert.False(Zone.CrateIsHere);
    }

    [Fact]
    public void A_held_zone_without_a_card_previews_no_chest_it_can_never_give()
    {
        Begin();
        PlayZoneWithoutCard(enemyOnIt: true);

        // The enemy stands in column 1 and the tap lands in column 2, so it is the zone that gets
        // the tap and has to decline the preview.
        Down(ScreenOf(2.2f, 11.8f));
        Up(ScreenOf(2.2f, 11.8f));

        Assert.False(Zone.Cleared);
        Assert.False(Presentation.IsOpened);
    }

    [Fact]
    public void A_zone_saved_liberated_and_automated_that_now_has_no_card_stays_quiet_and_its_automation_popup_does_not_open()
    {
        Begin();
        // The save claims both stages and a timer already at 14 s, so an automated collection
        // would soon fall due if the missing card were not respected.
        PlayZoneWithoutCard(enemyOnIt: false, new DropZoneSave { Liberated = true, Automated = true, ElapsedTime = 14f });
        var start = Balance;
        using var log = Log.Capture();

        StepFor(20f);

        Assert.Equal(start, Balance);
        Assert.False(Zone.CrateIsHere);
        Assert.False(WidgetShows);

        var answered = 0;
        // The popup stays shut but must still answer, exactly once: a caller that waits for the
        // callback would otherwise never go on.
        UIController.Instance!.OpenDropZoneAutomation(Zone, () => answered++);
        Assert.Equal(1, answered);
        Assert.False(UIController.Instance.PopUpDropZoneAutomation!.sceneObject.activeSelf);
        Assert.Contains(log.At(LogLevel.Warning), m => m.Contains(Zone.IndexInLevel.ToString(CultureInfo.InvariantCulture) + " has no automation card", StringComparison.Ordinal));
    }

    [Fact]
    public void A_widget_whose_zone_loses_its_card_stops_offering_liberation_and_automation()
    {
        Begin();
        PlayZones([]);
        var widget = Zone.DropZoneButton!;
        Assert.True(widget._liberateRoot!.activeSelf);

        // The widget is already offering liberation, so the change has to be picked up by its
        // update in the next frame.
        Zone.SetCardToAutomate(null, 1);
        EngineLoop.Step(Frame);
        Assert.False(widget._liberateRoot.activeSelf);

        // Written straight into the save, because OnLiberate refuses a zone without a card and
        // this state could not be reached through it.
        Zone.Save!.Liberated = true;
        EngineLoop.Step(Frame);
        Assert.False(widget._automateButton!.activeSelf);
        Assert.False(widget._collectButton!.activeSelf);
    }
}
