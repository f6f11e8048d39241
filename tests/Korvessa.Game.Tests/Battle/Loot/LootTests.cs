/*
 * Drives single loots on a battle board without the full game, from tap to payment, spawn or
 * refusal. LootAt makes the save record, the object and the grid binding; the constructor listens
 * to Loot.Paid and notes whether the record was still saved at that moment. Rewarded boxes go
 * through Loot.RewardedOffer, which tests replace to hold back, refuse or lose the answer. The
 * block on other taps, Loot.IsRVLootClicked, is static, so several tests check that it is
 * released. The last tests cover looks, flight and rebuilding from a save.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class LootTests : BattleFixture
{
    /// <summary>
    /// RecordInSave is sampled inside the payment event, since a check after the tap could not tell
    /// whether the record went before or after the money.
    /// </summary>
    private readonly List<(RewardDefinition Reward, bool RecordInSave)> _paid = [];
    /// <summary>
    /// Answers held back by ScriptTheOffer; calling one with true or false ends the ad and closes
    /// the popup.
    /// </summary>
    private readonly List<PopUpResultDelegate> _offers = [];

    public LootTests()
    {
        // Matches by reference, because two loots may carry equal rewards and only this one's
        // record matters.
        Loot.Paid += reward => _paid.Add((reward, Save.Loots.Exists(l => ReferenceEquals(l.Reward, reward))));
    }

    private static RewardDefinition Soft(double amount) => new(RewardDefinition.RewardType.SoftCurrency, new HugeNumber(amount));

    /// <summary>
    /// The record comes first because Init takes it, and binding comes last because the cell is
    /// known from Init on.
    /// </summary>
    private Loot LootAt(int x, int z, RewardDefinition reward, Loot.BoxType box, bool instant = true)
    {
        var loot = Loot.Create(Board.transform);
        loot.Init(Save.CreateLoot(x, z, reward, box), instant);
        loot.BindToGrid();
        return loot;
    }

    // The ad is offered here instead of through the popup's buttons: the popup stands open until the test answers.
    private void ScriptTheOffer()
    {
        var ui = new SceneObject("UI").AddComponent<UIController>();
        var popup = new SceneObject("PopUpRVLoot", ui.transform).AddComponent<PopUpRVLoot>();
        popup.sceneObject.SetActive(false);
        ui.PopUpRvLoot = popup;
        Loot.RewardedOffer = (_, answer) =>
        {
            popup.sceneObject.SetActive(true);
            _offers.Add(success =>
            {
                // Answers before closing, so the popup's close finds the offer already settled and
                // is not taken for a refusal.
                answer(success);
                popup.Close();
            });
        };
    }

    [Fact]
    public void A_classic_box_of_30_soft_currency_pays_30_with_its_record_already_gone_then_shrinks_away_after_a_second()
    {
        Play(1);
        var loot = LootAt(2, 3, Soft(30), Loot.BoxType.Classic);
        Assert.True(loot.BoxVisual!.activeSelf);

        loot.OnClick(null);

        var (reward, recordInSave) = Assert.Single(_paid);
        Assert.Equal(new HugeNumber(30), reward.Amount);
        Assert.False(recordInSave); // a save taken after the payment can never pay it again
        Assert.Empty(Save.Loots);
        // Alive at 1.1 seconds and gone at 1.5: a wait of one second, then the shrink.
        Seconds(1.1f);
        Assert.True(loot);
        Seconds(0.4f);
        Assert.False(loot);
    }

    [Fact]
    public void An_open_currency_keeps_its_record_until_the_payment_so_a_crash_in_flight_loses_nothing()
    {
        Play(1);
        var ui = new SceneObject("UI").AddComponent<UIController>();
        var loot = LootAt(2, 3, Soft(12), Loot.BoxType.None);

        loot.OnClick(null);

        // The stand-in fly effect lands at once; the record went in that same step, not when the object went.
        Assert.Single(_paid);
        Assert.False(_paid[0].RecordInSave);
        // Payment came inside the tap; the object itself needs one more frame to go.
        Frame(1f / 60f);
        Assert.False(loot);
        Assert.True(ui);
    }

    [Fact]
    public void A_classic_box_holding_a_level_3_soldier_frees_its_cell_for_the_parachute_and_shrinks_away_after_0_3_seconds()
    {
        Play(1);
        var loot = LootAt(2, 3, new RewardDefinition(RewardDefinition.RewardType.Unit, new HugeNumber(3)), Loot.BoxType.Classic);

        loot.OnClick(null);

        var (reward, recordInSave) = Assert.Single(_paid);
        Assert.Equal(3, reward.Amount.ToLossyInt());
        Assert.False(recordInSave);
        // The cell is free at once although the box is still seen shrinking, so the soldier can
        // take it without waiting.
        Assert.Null(Board.GetSlotAtPosition(2, 3)!.Item);
        // Alive at 0.55 seconds and gone at 0.75, much sooner than a box of currency.
        Seconds(0.55f);
        Assert.True(loot);
        Seconds(0.2f);
        Assert.False(loot);
    }

    [Fact]
    public void A_second_tap_and_a_tap_on_another_loot_while_a_rewarded_box_waits_do_nothing()
    {
        Play(1);
        ScriptTheOffer();
        var rewarded = LootAt(2, 3, Soft(50), Loot.BoxType.RV);
        var other = LootAt(3, 3, Soft(5), Loot.BoxType.None);

        rewarded.OnClick(null);
        rewarded.OnClick(null);
        Seconds(0.3f);
        UIController.Instance!.UnRegisterPopup(UIController.Instance.PopUpRvLoot!); // only the loot's own block is left
        other.OnClick(null);

        // Two taps gave one offer, so the second was dropped before it reached the ad.
        Assert.Single(_offers);
        Assert.True(Loot.IsRVLootClicked);
        Assert.False(other.Clicked);
        Assert.Empty(_paid);
    }

    [Fact]
    public void A_rewarded_box_stays_a_rewarded_box_in_the_save_until_its_ad_has_rewarded()
    {
        Play(1);
        ScriptTheOffer();
        var loot = LootAt(2, 3, Soft(50), Loot.BoxType.RV);

        loot.OnClick(null);
        Seconds(0.3f);

        // A restart now reads a box that still asks for its ad.
        var reread = JSONUtils.FromJson<LevelSave>(JSONUtils.ToJson(Save))!;
        Assert.Equal(Loot.BoxType.RV, Assert.Single(reread.Loots).BoxType);
        Assert.Empty(_paid);

        // Assert.Single returns the one stored answer, which is called here with success.
        Assert.Single(_offers)(true);

        Assert.False(Loot.IsRVLootClicked);
        Assert.Equal(new HugeNumber(50), Assert.Single(_paid).Reward.Amount);
        Assert.Empty(Save.Loots);
        Seconds(0.9f);
        Assert.False(loot);
    }

    [Fact]
    public void Declining_the_rewarded_ad_destroys_the_box_without_reward_and_loot_taps_work_again()
    {
        Play(1);
        ScriptTheOffer();
        var loot = LootAt(2, 3, new RewardDefinition(RewardDefinition.RewardType.Unit, new HugeNumber(4)), Loot.BoxType.RV);
        var other = LootAt(3, 3, Soft(5), Loot.BoxType.None);

        loot.OnClick(null);
        Seconds(0.3f);
        Assert.Single(_offers)(false);
        Seconds(0.9f);

        Assert.False(loot);
        Assert.Empty(_paid);
        // The other loot's record is still saved, so the check looks for the soldier's reward and
        // not for an empty list.
        Assert.DoesNotContain(Save.Loots, l => l.Reward!.Type == RewardDefinition.RewardType.Unit);
        Assert.False(Loot.IsRVLootClicked);
        // A payment from the other loot proves that the block was lifted in practice, not only in
        // the flag.
        other.OnClick(null);
        Assert.Single(_paid);
    }

    [Fact]
    public void The_popup_closing_for_its_ad_keeps_the_box_waiting_until_the_ad_answers()
    {
        Play(1);
        var ui = new SceneObject("UI").AddComponent<UIController>();
        var popup = new SceneObject("PopUpRVLoot", ui.transform).AddComponent<PopUpRVLoot>();
        popup.sceneObject.SetActive(false);
        ui.PopUpRvLoot = popup;
        PopUpResultDelegate? answer = null;
        // The watch button: the ad starts and the popup closes at once; the result comes when the ad ends.
        Loot.RewardedOffer = (_, a) =>
        {
            answer = a;
            AdManager.OnAdStart();
        };
        var loot = LootAt(2, 3, Soft(40), Loot.BoxType.RV);

        loot.OnClick(null);
        // Two seconds without an answer is longer than the 1.5 after which an offer that never
        // showed is given up; the started ad is what keeps this box waiting.
        Seconds(2f);

        Assert.True(Loot.IsRVLootClicked);
        Assert.Empty(_paid);
        answer!(true);
        AdManager.OnAdReturn();
        Assert.False(Loot.IsRVLootClicked);
        Assert.Equal(new HugeNumber(40), Assert.Single(_paid).Reward.Amount);
    }

    /// <summary>
    /// Each name selects its set-up in the test below; "no popup" needs none, as the UI is built
    /// without one.
    /// </summary>
    public static TheoryData<string> UnansweredEnds() => ["popup closed", "box destroyed before the offer", "no popup", "offer never shown"];

    [Theory]
    [MemberData(nameof(UnansweredEnds))]
    public void The_rewarded_block_clears_however_the_offer_ends_without_an_answer(string end)
    {
        Play(1);
        var ui = new SceneObject("UI").AddComponent<UIController>();
        if (end == "popup closed")
        {
            var popup = new SceneObject("PopUpRVLoot", ui.transform).AddComponent<PopUpRVLoot>();
            popup.sceneObject.SetActive(false);
            ui.PopUpRvLoot = popup;
            // The popup opens and is then closed by a path that never answers.
            Loot.RewardedOffer = (_, answer) => popup.sceneObject.SetActive(true);
        }

        if (end == "offer never shown") Loot.RewardedOffer = (_, _) => { };

        var loot = LootAt(2, 3, Soft(50), Loot.BoxType.RV);
        loot.OnClick(null);
        Assert.True(Loot.IsRVLootClicked);
        // Destroyed right after the tap, before time passes, so the delayed offer finds its box
        // gone.
        if (end == "box destroyed before the offer") loot.Destroy();
        Seconds(0.3f);
        // The block must hold while the popup is open, which shows that closing it is what
        // releases the block.
        if (end == "popup closed")
        {
            Assert.True(ui.IsPopupOpened);
            Assert.True(Loot.IsRVLootClicked);
            ui.PopUpRvLoot!.Close();
        }

        // Together with the 0.3 above, the block has 1.5 seconds to clear.
        Seconds(1.2f);

        Assert.False(Loot.IsRVLootClicked);
        Assert.Empty(_paid);
    }

    [Fact]
    public void A_chest_loot_runs_its_callback_when_the_chest_popup_closes_and_is_handed_over_collected()
    {
        Play(1);
        new SceneObject("UI").AddComponent<UIController>();
        var loot = LootAt(2, 3, new RewardDefinition(RewardDefinition.RewardType.Chest, new HugeNumber(1), "wooden_chest"), Loot.BoxType.None);
        var called = 0;

        loot.OnClick(() => called++);

        // No frame passes between the tap and this check, so the callback has to run within
        // OnClick here.
        Assert.Equal(1, called);
        Assert.Empty(Save.Loots);
        Frame(1f / 60f);
        Assert.False(loot);
    }

    [Fact]
    public void Loot_built_at_level_binding_shows_its_open_look_at_once_and_a_fresh_drop_pops_in()
    {
        var bound = LootAt(0, 0, Soft(1), Loot.BoxType.None);
        Assert.Equal(Vector3.One, bound.SoftCurrencyVisual!.transform.localScale);

        var dropped = LootAt(1, 0, new RewardDefinition(RewardDefinition.RewardType.HardCurrency, new HugeNumber(2)), Loot.BoxType.None, instant: false);
        Assert.True(dropped.HardCurrencyVisual!.activeSelf);
        // A fresh drop starts at half size and grows to full size within 0.5 seconds, while the
        // bound loot above is at full size before any frame.
        Assert.Equal(new Vector3(0.5f), dropped.HardCurrencyVisual.transform.localScale);
        Seconds(0.5f);
        Assert.Equal(1f, dropped.HardCurrencyVisual.transform.localScale.X, 3);
    }

    [Fact]
    public void A_soldier_or_power_up_whose_cell_is_gone_spawns_nothing_and_the_loot_still_goes()
    {
        Play(1);
        var loot = LootAt(2, 3, new RewardDefinition(RewardDefinition.RewardType.PowerUp, new HugeNumber(1), "Grenade"), Loot.BoxType.Classic);
        // The loot was bound to a real cell first; moving only its record to row 500 makes the
        // cell lookup fail at the tap.
        loot.Save!.Z = 500;

        loot.OnClick(null);
        Seconds(0.7f);

        // Nothing spawned, so no payment is reported, yet the record and the object still go.
        Assert.Empty(_paid);
        Assert.False(loot);
        Assert.Empty(Save.Loots);
    }

    [Fact]
    public void A_loot_thrown_from_the_van_lands_on_its_cell_in_0_75_seconds_and_takes_it()
    {
        Play(1);
        var loot = Loot.Create(Board.transform);
        var slot = Board.GetSlotAtPosition(4, 2)!;
        loot.Init(Save.CreateLoot(4, 2, Soft(3), Loot.BoxType.Classic), true);

        loot.FlyTo(slot, new Vector3(3f, 1.36f, 1f));
        Seconds(0.4f);
        // At 0.4 of 0.75 seconds the flight is near its middle. The height is read from the visual
        // root's local position.
        Assert.True(loot.VisualRoot!.localPosition.Y > 2f);
        Seconds(0.4f);

        Assert.Equal(new Vector3(4f, 0f, 2f), loot.transform.position);
        Assert.Same(loot, slot.Item);
        // Leaves time for the landing's change of scale to settle back to one.
        Seconds(0.5f);
        Assert.Equal(Vector3.One, loot.VisualRoot.localScale);
    }

    [Fact]
    public void Level_binding_rebuilds_saved_loot_and_power_ups_and_keeps_a_power_up_of_an_unknown_kind_in_the_save()
    {
        // The records must exist before Play, because that is when the level is bound and the
        // objects are built from them.
        Save.CreateLoot(0, 4, Soft(7), Loot.BoxType.None);
        Save.CreateLoot(1, 4, new RewardDefinition(RewardDefinition.RewardType.Unit, new HugeNumber(2)), Loot.BoxType.RV);
        Save.CreatePowerUp(5, 4, 2, "Grenade");
        Save.CreatePowerUp(6, 4, 1, "Airstrike");

        Play(LevelWithGrenades());

        var open = Assert.IsType<Loot>(Board.GetSlotAtPosition(0, 4)!.Item);
        Assert.True(open.SoftCurrencyVisual!.activeSelf);
        Assert.False(open.Boxed);
        Assert.True(Assert.IsType<Loot>(Board.GetSlotAtPosition(1, 4)!.Item).BoxVisual!.activeSelf);
        var grenade = Assert.IsType<PowerUpGrenade>(Board.GetSlotAtPosition(5, 4)!.Item);
        Assert.Equal(3600d, grenade.Damages);
        // The level lists only "Grenade", so "Airstrike" gets no object, but its record stays: two
        // power-ups remain saved with one on the board.
        Assert.Null(Board.GetSlotAtPosition(6, 4)!.Item);
        Assert.Equal(2, Save.PowerUps.Count);
        Assert.Equal(2, Save.Loots.Count);
    }

    /// <summary>
    /// A one-section level whose only power-up template is the grenade. The enemies text is pasted
    /// into a JSON array, so it must be empty or comma-separated objects.
    /// </summary>
    internal static LevelPrefab LevelWithGrenades(string enemies = "") => DesignerData.Parse<LevelPrefab>(
        "{\"SectionCount\":1,\"FrictionEvolution\":{\"Keys\":[{\"Time\":0,\"Value\":1}]},\"DropZones\":[],\"LevelUnitsPowerUpPrefabs\":[{\"ID\":\"Grenade\"}],\"Enemies\":[" + enemies + "]}",
        "Levels/Test");
}
