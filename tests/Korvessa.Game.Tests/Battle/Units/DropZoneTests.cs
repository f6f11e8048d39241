/*
 * Drives a drop zone through its states with the inherited fixture: Begin starts the game,
 * PlayZones builds a level with enemies on given cells, and StepFor or EngineLoop.Step lets time
 * pass. Liberate opens the chest popup, while OnLiberate does the liberation itself, so tests call
 * whichever half they need. From then on Zone.Save.ElapsedTime drives everything: the crate, the
 * fill gauge, Collect and the automated payout are checked against WolfInterval, ARRIVAL_DURATION
 * and AutomatedPayDelay. Zones also have to go quiet once the level is cleared or restarted.
 */
using System.Numerics;
using System.Reflection;
using Korvessa.Engine;
using Case = Korvessa.Game.PopUpChestPresentation.CollectCase;

namespace Korvessa.Game.Tests;

/// <summary>A drop zone from held to automated: its chest, its timer and crate, its payouts and its look.</summary>
public sealed class DropZoneTests : DropZoneFixture
{
    private const string LiberateEvent = "DropZoneLiberate";

    [Fact]
    public void A_zone_goes_from_held_to_cleared_to_liberated_to_automated_and_opens_its_chest_only_once()
    {
        Begin();
        PlayZones([(2, 12)]);
        var enemy = (EnemyUnit)SlotAt(2, 12).Item!;
        Assert.False(Zone.Cleared);
        Assert.False(Zone.IsInitialized);

        // The second argument asks for an instant death, and the second of stepping that follows
        // gives the zone time to notice its empty cells and set itself up.
        enemy.DealDamage(enemy.GetHP(), true, false);
        StepFor(1f);
        Assert.True(Zone.Cleared);
        Assert.True(Zone.IsInitialized);
        Assert.False(Zone.Liberated);

        Zone.Liberate();
        Assert.True(Presentation.IsOpened);
        Assert.Equal(Case.Dropzone, Presentation.Case);
        // Called with the popup still open, this must not start a second liberation; the single
        // analytics event below proves it.
        Zone.Liberate();
        // With the flag set, the click runs the chest through to the liberation without its
        // opening. The flag is static, so it is put back right after the click or it would carry
        // over into later tests.
        UIController.SkipChestsOpening = true;
        Presentation.OnClick();
        UIController.SkipChestsOpening = false;
        // Both entry points are tried on a zone already liberated: Liberate must not reopen the
        // popup, and OnLiberate must not send a second event.
        Zone.Liberate();
        Zone.OnLiberate();

        Assert.True(Zone.Liberated);
        Assert.False(Presentation.IsOpened);
        var sent = Hub.Sent.Where(e => e.Key == LiberateEvent && e.Providers?[0] == "GoogleVelalytics").ToList();
        var only = Assert.Single(sent);
        // The balancing numbers the level's zones from 1.
        Assert.Equal("Dropzone1", only.Parameters!["Source"]);
        Assert.Equal("wolf_pack", only.Parameters["CardToAutomate"]);
        // No frame has run since the liberation, so the timer still holds its exact starting
        // value: one arrival short of a full interval, which makes the first gain due after
        // ARRIVAL_DURATION alone.
        Assert.Equal(WolfInterval - DropZone.ARRIVAL_DURATION, Zone.Save!.ElapsedTime);

        Zone.Automate();
        Assert.True(Zone.Automated);
        Assert.True(Zone.Commander!.sceneObject.activeInHierarchy);
        // The object is active but its unit component is disabled, so the commander is visible and
        // animated while the component gets no frame updates.
        Assert.False(Zone.Commander.enabled);
        Assert.Equal(DropZone.CommanderIdleState, Zone.Commander.GetComponentInChildren<Animator>()!.GetCurrentStateInfo(0).name);
    }

    // The chest pays when it is claimed; the zone was liberated only when its opening ended, many taps later.
    [Fact]
    public void From_the_chests_claim_the_saved_zone_is_liberated_and_its_opening_then_liberates_it_once()
    {
        Begin();
        PlayZones([]);
        Zone.Liberate();
        Presentation.OnClick();
        var chest = UIController.Instance!.PopUpChest!;
        Assert.True(chest.IsOpened);
        // The save file is read from disk afterwards, so the frames here must be enough for the
        // claim to be written. They also show that the timer stands still until the opening ends:
        // after a whole second ElapsedTime is unchanged.
        StepFor(1f);

        var saved = JSONUtils.FromJson<KVSave>(File.ReadAllText(SavePath))!;
        Assert.True(saved.CampaignLevel.DropZones[0].Liberated);
        Assert.Equal(WolfInterval - DropZone.ARRIVAL_DURATION, saved.CampaignLevel.DropZones[0].ElapsedTime, 3);
        Assert.Equal(WolfInterval - DropZone.ARRIVAL_DURATION, Zone.Save!.ElapsedTime, 3);
        // The claim already counts, so a further request must not offer the chest again even
        // though OnLiberate has not run yet.
        Zone.Liberate();
        Assert.False(Presentation.IsOpened);

        // Stands in for the end of the chest's opening. It must take up the state the claim left,
        // show the upgrade part of the widget and set the timer going.
        Zone.OnLiberate();
        Assert.True(Zone.Liberated);
        Assert.True(Zone.DropZoneButton!._upgradeRoot!.activeSelf);
        Assert.Equal(WolfInterval - DropZone.ARRIVAL_DURATION, Zone.Save.ElapsedTime, 3);
        StepFor(0.5f);
        Assert.Equal(WolfInterval - DropZone.ARRIVAL_DURATION + 0.5f, Zone.Save.ElapsedTime, 2);
        // A repeated call must leave the running timer alone; resetting it would take back the 0.5
        // s just gained.
        Zone.OnLiberate();
        Assert.Equal(WolfInterval - DropZone.ARRIVAL_DURATION + 0.5f, Zone.Save.ElapsedTime, 2);
    }

    [Fact]
    public void The_debug_skip_liberates_a_zone_still_held_and_sets_it_up_with_its_crate_on_the_way()
    {
        Begin();
        PlayZones([(1, 11)]);
        // The enemy on (1, 11) is still alive, so the zone was neither cleared nor initialized
        // before. OnLiberate has to do the setup itself, or the canvas and the crate would be
        // missing.
        Zone.OnLiberate();
        Assert.True(Zone.IsInitialized);
        Assert.True(Zone.InGameCanvas!.activeSelf);
        EngineLoop.Step(Frame);
        Assert.True(Zone.CrateIsHere);
    }

    [Fact]
    public void A_held_zone_with_one_enemy_on_one_cell_is_not_cleared_and_a_tap_on_it_previews_its_chest()
    {
        Begin();
        PlayZones([(1, 11)]);
        Assert.False(Zone.Cleared);
        // The point lies in column 2, away from the enemy in column 1, so the tap lands on the
        // zone and not on the enemy's cell.
        Down(ScreenOf(2.2f, 11.8f));
        Up(ScreenOf(2.2f, 11.8f));
        Assert.True(Presentation.IsOpened);
        Assert.Equal(Case.Preview, Presentation.Case);
        Assert.False(Zone.Liberated);
    }

    [Fact]
    public void After_liberation_the_crate_lands_at_once_and_the_first_gain_can_be_collected_one_and_a_half_seconds_later()
    {
        BeginLiberated();
        var start = Balance;
        EngineLoop.Step(Frame);
        Assert.True(Zone.CrateIsHere);
        Assert.True(Zone.Crate!.sceneObject.activeSelf);

        // Stops 0.25 s short of the arrival, where Collect must pay nothing. The 0.3 s stepped
        // next carries the timer about 0.05 s past the interval, and the same zone becomes ready.
        StepFor(DropZone.ARRIVAL_DURATION - 0.25f);
        Zone.Collect();
        Assert.Equal(start, Balance);

        StepFor(0.3f);
        Assert.True(Zone.ReadyToCollect);
        var crate = Zone.Crate.transform.position.Y;
        Assert.True(MathF.Abs(crate - 0.1f) < 0.05f, $"the crate has landed on its holder (at {crate})");
        Down(ScreenOf(1.5f, 11.5f));
        Up(ScreenOf(1.5f, 11.5f));
        Assert.Equal(start + Gain(), Balance);
        Assert.False(Zone.ReadyToCollect);
    }

    [Fact]
    public void A_ready_zone_pays_once_however_often_it_is_tapped_and_pays_the_gain_of_the_moment()
    {
        BeginLiberated();
        StepFor(2f);
        Zone.RefreshCacheValues();
        Assert.Equal(Gain(), Zone.CachedGain.ToLossyDouble());
        // The level changes after the cached gain was refreshed and nothing refreshes it again, so
        // a Collect that paid CachedGain would give Gain() instead of the expected Gain(2).
        Zone.Save!.Level = 2;
        var start = Balance;
        // The first call sets ElapsedTime to 0, which leaves the zone not ready for the two that
        // follow in the same frame.
        Zone.Collect();
        Zone.Collect();
        Zone.Collect();
        Assert.Equal(start + Gain(2), Balance);
        Assert.Equal(0f, Zone.Save.ElapsedTime);
    }

    // A zone liberated in the save gets its widget while the level is built, before the controller listens to cards.
    [Fact]
    public void After_its_card_is_upgraded_the_widget_of_a_saved_zone_shows_the_gain_the_zone_then_pays()
    {
        var save = new KVSave();
        save.CampaignProgression.CurrentLevel = 2;
        save.CampaignProgression.CurrentLevelIndex = 1;
        save.CampaignLevel.NotANewLevel = true;
        save.CampaignLevel.DropZones.Add(new DropZoneSave { Liberated = true });
        var upgrade = new CardUpgrade("wolf_pack", 10) { Level = 1 };
        save.CampaignProgression.CardsUpgrades.Add(upgrade);
        WriteSave(save);
        Begin();
        var widget = Zone.DropZoneButton!;
        var before = widget._gainText!.text;

        CardUtility.UpgradeCard(Zone.CardToAutomate!, Controller.CurrentProgressionSave!.GetCardUpgrade("wolf_pack")!, "DropZone");
        // Fills the interval by hand so that Collect pays right away, without frames that might
        // refresh the widget by another route.
        Zone.Save!.ElapsedTime = WolfInterval;
        var start = Balance;
        Zone.Collect();

        Assert.NotEqual(before, widget._gainText.text);
        // The expected text is built from what the balance really gained, so the widget and the
        // payout cannot drift apart unnoticed.
        Assert.Equal("<sprite index=2>" + new HugeNumber(Balance - start), widget._gainText.text);
    }

    [Fact]
    public void Each_interval_brings_a_crate_one_and_a_half_seconds_early_and_one_payout()
    {
        BeginLiberated();
        StepFor(2f);
        Zone.Collect();
        // Collect has just set the timer to 0, so 1.2 s into the interval the crate must be gone.
        StepFor(1.2f);
        Assert.False(Zone.CrateIsHere);
        Assert.False(Zone.Crate!.sceneObject.activeSelf);

        // Brings the timer to WolfInterval - ARRIVAL_DURATION + 0.05: the crate is on its way but
        // the gain is not due. One more ARRIVAL_DURATION ends 0.05 s past the interval, where the
        // gauge must stop at exactly 1.
        StepFor(WolfInterval - DropZone.ARRIVAL_DURATION - 1.2f + 0.05f);
        Assert.True(Zone.CrateIsHere);
        Assert.False(Zone.ReadyToCollect);
        Assert.Equal(Zone.Save!.ElapsedTime / WolfInterval, Zone.FillImage!.fillAmount, 3);
        StepFor(DropZone.ARRIVAL_DURATION);
        Assert.True(Zone.ReadyToCollect);
        Assert.Equal(1f, Zone.FillImage.fillAmount);
    }

    [Fact]
    public void An_automated_zone_collects_by_itself_and_the_gain_arrives_later_while_the_next_interval_runs()
    {
        BeginLiberated();
        StepFor(2f);
        Zone.Collect();
        Zone.Automate();
        var start = Balance;
        StepFor(WolfInterval - 0.05f);
        Assert.Equal(start, Balance);

        // Crosses the end of the interval by about 0.05 s. The timer has restarted, yet the
        // balance stands still because the payout waits for the commander.
        StepFor(0.1f);
        Assert.True(Zone.Save!.ElapsedTime < 0.2f, "the next interval started at the collection");
        Assert.Equal(start, Balance);
        var commander = Zone.Commander!.GetComponentInChildren<Animator>()!;
        StepFor(0.3f);
        Assert.Equal(DropZone.CommanderWavingState, commander.GetCurrentStateInfo(0).name);

        // Ends about 0.1 s after the payout is due, counted from the collection. The range on
        // ElapsedTime then shows that the payout did not restart the interval a second time.
        StepFor(DropZone.AutomatedPayDelay - 0.3f + 0.05f);
        Assert.Equal(start + Gain(), Balance);
        Assert.InRange(Zone.Save.ElapsedTime, 0.6f, 0.9f);
    }

    // The saved state between the collection and the commander's payout: a quit then must not lose the gain.
    [Fact]
    public void While_an_automated_zones_payout_waits_the_saved_state_holds_it_and_pays_it_once()
    {
        BeginLiberated();
        StepFor(2f);
        Zone.Collect();
        Zone.Automate();
        var save = Controller.GetSave()!;
        var start = Balance;
        // Puts the zone at the end of its interval, so the very next frame collects and the test
        // can look at the state before the payout arrives.
        Zone.Save!.ElapsedTime = WolfInterval;
        EngineLoop.Step(Frame);
        Assert.Equal(0f, Zone.Save.ElapsedTime, 2);
        Assert.Equal(start, Balance);
        Assert.Equal(Gain(), save.HeldSoftCurrency.ToLossyDouble());

        // When the payout arrives the sum moves from HeldSoftCurrency to the balance. Both are
        // checked, since a sum left in the held field would be counted twice.
        StepFor(DropZone.AutomatedPayDelay + 0.1f);
        Assert.Equal(start + Gain(), Balance);
        Assert.Equal(0d, save.HeldSoftCurrency.ToLossyDouble());
    }

    [Fact]
    public void A_level_restarted_while_an_automated_payout_waits_keeps_nothing_held_for_the_next_run()
    {
        BeginLiberated();
        StepFor(2f);
        Zone.Collect();
        Zone.Automate();
        Zone.Save!.ElapsedTime = WolfInterval;
        EngineLoop.Step(Frame);
        Controller.RestartLevel();
        // Lets time pass in the new run before the check, so that anything still pending from the
        // old one has a chance to show itself in the held sum.
        StepFor(1f);
        Assert.Equal(0d, Controller.GetSave()!.HeldSoftCurrency.ToLossyDouble());
    }

    [Fact]
    public void A_chest_claimed_after_the_level_restarted_liberates_nothing_and_leaves_no_widget_behind()
    {
        Begin();
        PlayZones([]);
        // Keeps hold of the zone whose chest is open, because the restart replaces the level it
        // belongs to.
        var old = Zone;
        old.Liberate();
        Assert.True(Presentation.IsOpened);
        Controller.RestartLevel();
        EngineLoop.Step(Frame);
        // Counted one frame after the restart, once the old level's widgets are cleaned up, with
        // inactive widgets included. A late claim that built a hidden widget would therefore still
        // raise the number.
        var widgets = UIController.Instance!.BackScreenRoot!.sceneObject.GetComponentsInChildren<DropZoneButton>(true).Length;

        UIController.SkipChestsOpening = true;
        Presentation.OnClick();
        UIController.SkipChestsOpening = false;
        EngineLoop.Step(Frame);

        Assert.Equal(widgets, UIController.Instance.BackScreenRoot.sceneObject.GetComponentsInChildren<DropZoneButton>(true).Length);
        Assert.All(Board.CurrentLevel!.DropZones, z => Assert.False(z.Liberated));
        Assert.All(Level.DropZones, z => Assert.False(z.Liberated));
    }

    [Fact]
    public void Once_the_level_is_cleared_the_zone_is_frozen_and_it_listened_to_the_board_only_once()
    {
        Begin();
        PlayZones([(1, 11)]);
        for (var i = 0; i < 3; i++) Zone.Init();
        var enemy = (EnemyUnit)SlotAt(1, 11).Item!;
        enemy.DealDamage(enemy.GetHP(), true, false);
        StepFor(1f);
        Liberate(Zone);
        Zone.Init();
        // A field-like event keeps its subscribers in a private field of the same name, which
        // reflection can read. Other listeners are allowed; just one may have this zone as its
        // target, although Init has run several times, before and after the liberation.
        var handlers = typeof(BattleField).GetField(nameof(BattleField.OnLevelCleared), BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(Board) as Delegate;
        Assert.Single(handlers!.GetInvocationList(), d => ReferenceEquals(d.Target, Zone));

        Board.RaiseLevelCleared();
        var elapsed = Zone.Save!.ElapsedTime;
        StepFor(3f);
        Assert.Equal(elapsed, Zone.Save.ElapsedTime);
        Assert.False(Zone.Crate!.sceneObject.activeSelf);
        Assert.False(Zone.InGameCanvas!.activeSelf);
    }

    // The level's end flow (unlocks, chest, loot collection) shows the zones' widgets again before the next level.
    [Fact]
    public void A_frozen_zone_neither_pays_its_waiting_crate_nor_opens_its_chest_from_its_widget()
    {
        Begin();
        PlayZones([], (1.5f, 11.5f), (4.5f, 13.5f));
        var paying = Board.CurrentLevel!.DropZones[0];
        var held = Board.CurrentLevel.DropZones[1];
        Liberate(paying);
        // The gain is fully due when the level is cleared, so nothing but the freeze can hold it
        // back.
        paying.Save!.ElapsedTime = WolfInterval;
        Board.RaiseLevelCleared();
        EngineLoop.Step(Frame);
        var start = Balance;

        // The handlers are called directly, so hiding the buttons is not enough: the click path
        // itself must refuse a frozen zone.
        paying.DropZoneButton!.OnCollectButtonClicked();
        held.DropZoneButton!.OnLiberateButtonClicked();
        EngineLoop.Step(Frame);

        Assert.Equal(start, Balance);
        Assert.False(Presentation.IsOpened);
        Assert.False(held.Liberated);
        Assert.False(paying.DropZoneButton._collectButton!.activeSelf);
        Assert.False(held.DropZoneButton._liberateRoot!.activeSelf);
    }

    [Fact]
    public void A_mirrored_zone_fills_its_gauge_counter_clockwise_and_unmirrors_its_logo()
    {
        Begin();
        PlayZones([], (1.5f, 11.5f), (4.5f, 13.5f));
        var left = Board.CurrentLevel!.DropZones[0];
        var right = Board.CurrentLevel.DropZones[1];
        Assert.False(left.Mirrored);
        Assert.True(left.FillImage!.fillClockwise);
        Assert.True(right.Mirrored);
        Assert.False(right.FillImage!.fillClockwise);
        // The logo's own scale of -1 cancels the mirroring above it: -1 times -1 gives the
        // positive world scale checked next.
        Assert.Equal(new Vector3(-1f, 1f, 1f), right.LogoRoot!.localScale);
        Assert.True(right.LogoRoot.lossyScale.X > 0f, "the emblem reads the right way round");
        Assert.True(right.DropZoneButtonSocket!.position.X > 4f && left.DropZoneButtonSocket!.position.X < 2f);
    }

    [Fact]
    public void A_zone_shows_its_faction_colour_its_emblem_and_the_logo_of_its_cards_rarity()
    {
        Begin();
        PlayZones([]);
        var wolf = Controller.FactionVisuals[(int)UpgradableCurrencySource.CurrencySourceType.Wolf];
        // The renderers are collected once and checked again after the card changes, so the new
        // colour must reach these same walls.
        var painted = Zone.sceneObject.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.sceneObject.name == "Walls").ToList();
        Assert.All(painted, r => Assert.Equal(wolf.Main, r.sharedMaterial!.color));
        Assert.Single(Zone.LogoRoot!.sceneObject.GetComponentsInChildren<Transform>(true), t => t.sceneObject.name == "Emblem_Wolf");
        Assert.Equal([true, false, false, false], Zone.LogoRarities.Select(l => l.activeSelf));

        var lion = (DropZoneCardDefinition)DesignerData.Load<CardDefinition>("Cards/Main/LionHeart");
        // Swaps the card on a zone already dressed. No frame runs before the checks, so the old
        // emblem must be gone when the call returns, or two would be found.
        Zone.SetCardToAutomate(lion, 2);
        Assert.Equal([false, false, false, true], Zone.LogoRarities.Select(l => l.activeSelf));
        Assert.Single(Zone.LogoRoot.sceneObject.GetComponentsInChildren<Transform>(true), t => t.sceneObject.name.StartsWith("Emblem_", StringComparison.Ordinal));
        Assert.All(painted, r => Assert.Equal(Controller.FactionVisuals[(int)lion.SourceType].Main, r.sharedMaterial!.color));
    }

    // Seen from the steep camera a figure at the depot's foot hid in its walls, and its guns pointed at the player.
    [Fact]
    public void An_automated_zones_commander_stands_unarmed_in_front_of_its_depot_taller_than_the_troops()
    {
        BeginLiberated();
        Zone.Automate();
        var commander = Zone.Commander!;
        var walls = Zone.sceneObject.GetComponentsInChildren<MeshRenderer>(true).Single(r => r.sceneObject.name == "Walls");
        // Centre minus half the depth gives the front face, towards smaller z. This holds for a
        // wall mesh one unit deep, where the world scale equals the size.
        var wallsFront = walls.transform.position.Z - walls.transform.lossyScale.Z / 2f;

        Assert.True(commander.transform.position.Z < wallsFront - 1f, $"the commander at z {commander.transform.position.Z} stands clear of the walls' front at {wallsFront}");
        Assert.DoesNotContain(commander.sceneObject.GetComponentsInChildren<MeshRenderer>(), r => r.sceneObject.name is "Barrel" or "Tube");
        Assert.True(commander.transform.lossyScale.Y > 1.2f);
    }
}
