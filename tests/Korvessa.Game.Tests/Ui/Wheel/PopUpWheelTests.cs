/*
 * Drives the wheel through the real interface, frame by frame, with no ad available. Most tests
 * open it with a known stock, click its button and step the engine to a chosen moment of the
 * sequence: a click draws a segment and settles the prize, the wheel turns for four seconds, the
 * prize step follows, and after a further wait the wheel is ready again. Soldiers and gems are
 * granted at the click, while a fast forward is paid later, through a cut-scene and its message.
 * Several tests therefore compare the balance, the amount held in the save and the file on disk at
 * different moments.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>The prize wheel in the game scene, offline: its prizes, the free spin, each grant, the states and the refusals.</summary>
public sealed class PopUpWheelTests : UiSceneFixture
{
    /// <summary>
    /// The amounts differ so that each prize can be traced to its segment. The wheel takes the
    /// first four of these; the fifth must not appear.
    /// </summary>
    private static readonly List<Prize> _designer =
    [
        new(11, Prize.PrizeType.HC), new(12, Prize.PrizeType.FastForward), new(13, Prize.PrizeType.HC),
        new(14, Prize.PrizeType.FastForward), new(15, Prize.PrizeType.HC),
    ];

    private LimitedSupplyFreeStuffSave Supply => Controller.CurrentProgressionSave!.WheelSupply;

    /// <summary>
    /// Sets the stock before opening, since the popup reads it to choose its button. Without a list
    /// it opens as the footer does, with the authored prizes; with a list, that list fills the
    /// segments directly. The extra frame lets the popup update before a test reads it.
    /// </summary>
    private PopUpWheel OpenWheel(List<Prize>? prizes = null, float free = 1, float rv = 0)
    {
        StartUi();
        Supply.FreeRemaining = free;
        Supply.RVRemaining = rv;
        var wheel = Ui.PopUpWheel!;
        if (prizes is null) Ui.OpenPopUpWheel();
        else wheel.Open(prizes);
        EngineLoop.Step(Frame);
        Assert.True(wheel.IsOpened);
        return wheel;
    }

    /// <summary>
    /// Fills all six segments alike, so a test knows its prize without controlling the random draw.
    /// </summary>
    private static List<Prize> All(Prize.PrizeType type, int amount) => [.. Enumerable.Range(0, 6).Select(_ => new Prize(amount, type))];

    private static void Run(float seconds)
    {
        // The small tolerance keeps rounding in the summed frame times from adding a step: 1.5
        // seconds at 0.1 a frame gives 15 steps.
        for (var t = 0f; t < seconds - 1e-4f; t += Frame) EngineLoop.Step(Frame);
    }

    private static void Frames(int count)
    {
        for (var i = 0; i < count; i++) EngineLoop.Step(Frame);
    }

    private int Soldiers => Level.PlayerUnits.Count;

    [Theory]
    [InlineData(0, 1)]
    [InlineData(9, 1)]
    [InlineData(10, 2)]
    [InlineData(40, 5)]
    public void The_wheel_holds_two_soldiers_around_the_progress_and_the_designer_prizes_in_their_order(int bought, int m)
    {
        StartUi();
        // Progress and designer prizes must be in place before opening, because opening is what
        // composes the segments. The middle level is one plus a level for each ten soldiers
        // bought: 9 gives 1, 10 gives 2 and 40 gives 5. The two soldiers lie two levels above and
        // below it, never under 1, so 0 bought gives levels 3 and 1.
        Level.SoldiersBought = bought;
        var wheel = Ui.PopUpWheel!;
        wheel._prizes = _designer;
        wheel.Open(null);

        var expected = new[]
        {
            (m + 2, Prize.PrizeType.Unit), (13, Prize.PrizeType.HC), (11, Prize.PrizeType.HC), (12, Prize.PrizeType.FastForward),
            (Math.Max(m - 2, 1), Prize.PrizeType.Unit), (14, Prize.PrizeType.FastForward),
        };
        // Designer prizes land in the order third, first, second, fourth, with the lower soldier
        // before the last one.
        Assert.Equal(expected, wheel.selectedPrizes.Select(p => (p.Amount, p.Type)));
        Assert.Equal(["Lvl " + (m + 2), "+13", "+11", "12m", "Lvl " + Math.Max(m - 2, 1), "14m"], wheel.Segments.Select(s => s.Text!.text));
        Assert.Same(Ui.UnitIcon, wheel.Segments[0].Picto!.sprite);
        Assert.Same(Ui.HardCurrencyIcon, wheel.Segments[1].Picto!.sprite);
        Assert.Same(Ui.FastForwardIcon, wheel.Segments[3].Picto!.sprite);
        Assert.Equal(wheel.WheelSegmentsColors, wheel.Segments.Select(s => s.Slice!.color));
    }

    [Fact]
    public void The_footer_button_opens_the_wheel_with_the_authored_prizes_and_colours_and_the_soldiers_parachute_waits_for_it_to_close()
    {
        var wheel = OpenWheel();
        var authored = WheelSettings.Load();
        Assert.Equal(authored.Prizes.Select(p => (p.Amount, p.Type)), wheel._prizes.Select(p => (p.Amount, p.Type)));
        Assert.Equal(authored.Colors, wheel.WheelSegmentsColors);
        Assert.Equal(Ui.PopUpRoot!.transform, wheel.transform.parent);

        var slot = Controller.CurrentBattleField!.GetFirstAvailableSlotInBackLine()!;
        // The soldier is spawned while the wheel covers the board. A second and a half would be
        // enough for the whole drop, as the end of the test shows, so no tween in that time means
        // the drop is really waiting.
        Controller.SpawnPlayerUnit(slot, 1);
        var soldier = Assert.IsType<PlayerUnit>(slot.Item);
        Run(1.5f);
        Assert.False(Tweens.IsTweening(soldier.transform)); // its drop waits while the wheel is open
        // Two frames after closing the soldier must still be high up, which shows that the drop
        // begins only now; 1.5 seconds later it stands on the ground.
        wheel.OnCloseButtonClicked();
        EngineLoop.Step(Frame);
        EngineLoop.Step(Frame);
        Assert.True(soldier.transform.position.Y > PlayerUnit.ParachuteOpenHeight);
        Run(1.5f);
        Assert.Equal(0f, soldier.transform.position.Y, 3);
    }

    public static TheoryData<string> Prizes => new() { "Unit", "HC" };

    [Theory]
    [MemberData(nameof(Prizes))]
    public void A_free_spin_spends_the_free_one_grants_a_soldier_or_gems_at_once_and_saves_before_the_wheel_stops(string type)
    {
        var unit = type == "Unit";
        var wheel = OpenWheel(unit ? All(Prize.PrizeType.Unit, 4) : All(Prize.PrizeType.HC, 30));
        var soldiers = Soldiers;
        // Nothing may be waiting to be saved beforehand, or the pending save checked after the
        // click would prove nothing.
        Assert.False(Controller.IsSavePending);

        Click(wheel.KvButton!.Button);

        Assert.Equal(0f, Supply.FreeRemaining);
        Assert.True(wheel.IsSpinning);
        Assert.True(Controller.IsSavePending);
        if (unit)
        {
            // The grant is checked with no frame run since the click, so it cannot depend on the
            // wheel reaching its segment. A new soldier is appended to the list, hence the last
            // entry.
            Assert.Equal(soldiers + 1, Soldiers);
            Assert.Equal(4, Level.PlayerUnits[^1].MergeLevel);
        }
        else
        {
            Assert.Equal(30, Controller.HardCurrencyBalance);
        }

        // One frame later the save on disk holds the prize and the spent spin: a quit now loses nothing.
        EngineLoop.Step(Frame);
        var saved = SavedState();
        Assert.Equal(0f, saved.CampaignProgression.WheelSupply.FreeRemaining);
        if (unit) Assert.Equal(soldiers + 1, saved.CampaignLevel.PlayerUnits.Count);
        else Assert.Equal(30, saved.HardCurrencyBalance);
        var sent = Assert.Single(Hub.Sent, e => e.Key == "Wheel" && e.Providers?[0] == "GoogleVelalytics");
        Assert.Equal("Free", sent.Parameters!["Type"]);
    }

    [Fact]
    public void Gems_won_fly_to_the_header_and_the_popups_own_header_shows_them_once_they_arrive_while_the_won_slice_flashes()
    {
        var wheel = OpenWheel(All(Prize.PrizeType.HC, 30));
        var header = wheel._mockCurrencyHeader!;
        Click(wheel.KvButton!.Button);
        // The click already added the 30 gems to the balance. Leaving hard currency out of the
        // refreshed set keeps the popup's header at its old amount, so the number does not rise
        // before the gems have flown there.
        Assert.Equal(Currency.SC | Currency.UC, header.RefreshingCurrencies);
        var slice = wheel.Segments[wheel.prevResult].Slice!;
        var colour = slice.color;

        // Just after the prize step the won slice is at the white of its flash and the header
        // still reads 0. After another 1.2 seconds the slice has its colour back and the header
        // follows every currency again.
        Run(PopUpWheel.PrizeStepSeconds + 0.55f);
        AssertColour(Color.white, slice.color);
        Assert.Equal("0", header.HardCurrencyText!.text);
        Run(1.2f);
        AssertColour(colour, slice.color);
        Assert.Equal(Currency.All, header.RefreshingCurrencies);
        Assert.Equal("30", header.HardCurrencyText.text);
    }

    [Fact]
    public void After_a_spin_won_without_gems_the_popups_header_follows_the_gems_spent_elsewhere_again()
    {
        var wheel = OpenWheel(All(Prize.PrizeType.Unit, 2));
        Controller.AddHardCurrency(50);
        var header = wheel._mockCurrencyHeader!;
        // A spin holds back the header's gem amount even when the prize holds no gems. No flight
        // of gems will release it here, so the end of the spin has to.
        Click(wheel.KvButton!.Button);
        Run(PopUpWheel.PrizeStepSeconds + wheel.SecondsBetweenResetWheel + 0.2f);
        Assert.False(wheel.IsSpinning);

        // The header's plus button leads to the shop over the wheel, where gems are spent.
        Assert.True(Controller.TryToSpendHardCurrency(20));
        // Of the 50 gems 20 are spent, so the header must come to 30. The wait gives its number
        // time to get there. Adding 5 with the wheel closed then checks that opening it again
        // shows 35.
        Run(1.5f);
        Assert.Equal("30", header.HardCurrencyText!.text);

        wheel.OnCloseButtonClicked();
        Controller.AddHardCurrency(5);
        Ui.OpenPopUpWheel();
        Run(1.5f);
        Assert.Equal("35", header.HardCurrencyText.text);
    }

    /// <summary>
    /// Compares each channel to three decimals, because a colour brought back by a tween may differ
    /// slightly from the exact value.
    /// </summary>
    private static void AssertColour(Color expected, Color actual)
    {
        Assert.Equal(expected.r, actual.r, 3);
        Assert.Equal(expected.g, actual.g, 3);
        Assert.Equal(expected.b, actual.b, 3);
        Assert.Equal(expected.a, actual.a, 3);
    }

    /// <summary>
    /// Stock is a fraction that grows towards the next whole spin. An ad spin takes an hour, so
    /// 1.25 still needs 0.75 of an hour, 45 minutes. A free spin takes four hours, so at 0.9 the
    /// missing tenth takes 24 minutes and beats the full hour of the next ad spin.
    /// </summary>
    public static TheoryData<bool, bool, float, float, string> StockLines => new()
    {
        // online, trusted time, free spins, ad spins, what follows "Spins: <color=orange>A/3</color>"
        { true, true, 0f, 1.25f, "\t (Next in: <color=orange>45m 00s</color>)" },
        { true, true, 0f, 0.5f, "\t (Next in: <color=orange>30m 00s</color>)" },
        { true, true, 0.9f, 1f, "\t (Next in: <color=orange>24m 00s</color>)" }, // the free spin comes first
        { true, true, 0f, 2f, "\t (Next in: <color=orange>1h 00m</color>)" },
        { true, true, 0f, 3f, "" },                                            // full: nothing to wait for
        { true, false, 0f, 0f, "\t<color=red>(Internet Needed)</color>" },     // no trusted time, nothing in stock
        { true, false, 0f, 2f, "" },
        { false, true, 0f, 1.25f, "\t<color=red>(Internet Needed)</color>" },
    };

    [Theory]
    [MemberData(nameof(StockLines))]
    public void The_stock_line_tells_the_ad_spins_left_and_when_the_next_comes_or_that_it_needs_the_internet(bool online, bool trusted, float free, float rv, string tail)
    {
        StartUi();
        var now = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        using var host = new FakeEconomyHost { InternetNow = trusted ? now : null };
        Reachability.Override = online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        // Setting the last sync to the present leaves no elapsed time to credit, so the line is
        // worked out from exactly the stock set below.
        Supply.LastSyncTime = now;
        Supply.FreeRemaining = free;
        Supply.RVRemaining = rv;

        // The text function is static and reads the stock itself, so the wheel need not be open.
        // The count is cut down to whole spins: 1.25 shows as 1.
        Assert.Equal("Spins: <color=orange>" + (int)rv + "/3</color>" + tail, PopUpWheel.SpinCountText());
    }

    [Fact]
    public void The_spin_and_its_waits_keep_to_real_time_whatever_the_game_time_scale()
    {
        var wheel = OpenWheel(All(Prize.PrizeType.HC, 1));
        // At a quarter of the speed, 41 frames of 0.1 seconds would cover only about one second of
        // scaled time, far short of the four the wheel needs.
        Time.timeScale = 0.25f;
        try
        {
            Click(wheel.KvButton!.Button);
            // A fresh wheel stands at 0. The random landing share is read back from the wheel, so
            // the stop angle can be recomputed exactly.
            var target = PopUpWheel.EndAngle(0f, wheel.prevResult, wheel.LastLanding);
            Frames(41);
            Assert.Equal(target % 360f, wheel.Wheel!.zRotation % 360f, 1);
            Frames((int)(wheel.SecondsBetweenResetWheel / Frame));
            Assert.False(wheel.IsSpinning);
        }
        finally
        {
            // The time scale is static and would slow later tests if it were left changed.
            Time.timeScale = 1f;
        }
    }

    [Fact]
    public void Drawing_the_prizes_again_flashes_every_slice_and_brings_back_the_colours_and_the_pictures()
    {
        var wheel = OpenWheel();
        // Changes the progress after opening, so the segments can show the new levels only if the
        // prizes were really drawn again: 40 bought gives a middle level of 5, hence 7 and 3.
        Level.SoldiersBought = 40;
        wheel.ResetCurrentWheel();
        Frames(1);
        Assert.Equal(Color.white, wheel.Segments[0].Slice!.color);
        Run(wheel.FlashTime * 14 + 0.3f);

        Assert.Equal("Lvl 7", wheel.Segments[0].Text!.text);
        Assert.Equal("Lvl 3", wheel.Segments[4].Text!.text);
        for (var i = 0; i < PopUpWheel.NBSEGMENTS; i++) AssertColour(wheel.WheelSegmentsColors[i], wheel.Segments[i].Slice!.color);
        Assert.All(wheel.Segments, s => Assert.Equal(1f, s.Picto!.transform.localScale.X, 3));
        Assert.All(wheel.Segments, s => Assert.Equal(1f, s.Text!.transform.localScale.X, 3));
    }

    [Fact]
    public void A_spin_turns_in_two_stages_and_stops_on_the_drawn_segment_which_the_next_spin_never_repeats()
    {
        var wheel = OpenWheel(All(Prize.PrizeType.HC, 1), free: 1);
        var ticks = new List<int>();
        // A tick reports the index under the cursor when it changes. A spin turns at least 1230
        // degrees and crosses about 20 borders, but the first stage averages 72 degrees a frame,
        // more than one segment, so the bound below asks for only 15 ticks a spin.
        wheel.Ticked += ticks.Add;
        var results = new List<int>();
        for (var spin = 0; spin < 4; spin++)
        {
            // Later spins start where the last one stopped, so the start angle is read before the
            // click and both stages are measured from it.
            var from = wheel.Wheel!.zRotation % 360f;
            Supply.FreeRemaining = 1;
            Click(wheel.KvButton!.Button);
            var result = wheel.prevResult;
            results.Add(result);
            var target = PopUpWheel.EndAngle(from, result, wheel.LastLanding);

            // The first stage backs off first (InBack), then ends one turn on at half a second.
            Frames(1);
            Assert.True(Unwrapped(wheel, from) < from - 1f);
            Frames(4);
            Assert.Equal(from + 360f, Unwrapped(wheel, from + 360f), 1);
            // The second stage eases out (OutQuad) to the end angle in 3.5 s.
            Frames(17);
            // Seventeen frames into the second stage, 1.7 of 3.5 seconds, u is about 0.486 and the
            // eased share 1 - 0.514 * 0.514, about 0.736 of the way. The 18 frames that follow
            // complete the 3.5 seconds.
            var u = 1.7f / PopUpWheel.SecondStageSeconds;
            var during = from + 360f + (1f - (1f - u) * (1f - u)) * (target - from - 360f);
            Assert.Equal(during, Unwrapped(wheel, during), 0);
            Frames(18);
            Assert.Equal(target % 360f, wheel.Wheel.zRotation % 360f, 1);
            Assert.Equal(result, PopUpWheel.TickIndex(wheel.Wheel.zRotation) % 6);
            // Standing still does not end the spin: the wheel counts as spinning until the wait
            // before its reset is over, and only then takes another click.
            Assert.True(wheel.IsSpinning);
            Run(0.3f + wheel.SecondsBetweenResetWheel);
            Assert.False(wheel.IsSpinning);
        }

        for (var i = 1; i < results.Count; i++) Assert.NotEqual(results[i - 1], results[i]);
        // Every border passing the cursor ticked: the frames of the fast stage each saw a new index.
        Assert.True(ticks.Count >= 4 * 15, "ticks: " + ticks.Count);
    }

    // The wheel's angle, read back modulo 360, taken in the turn nearest to an expected angle.
    private static float Unwrapped(PopUpWheel wheel, float near)
    {
        // Adds the whole turns that bring the angle closest to the expected one. A reading of 10
        // near 725 becomes 730, since 715 / 360 rounds to 2.
        var z = wheel.Wheel!.zRotation;
        return z + MathF.Round((near - z) / 360f) * 360f;
    }

    [Fact]
    public void The_button_and_the_close_button_follow_the_states_of_the_wheel()
    {
        var wheel = OpenWheel(All(Prize.PrizeType.HC, 1), free: 1, rv: 2);
        AssertState(wheel, ButtonColor.Green, PopUpWheel.FreeSpinText, close: true, stock: false);
        Assert.True(wheel._freeSpinRoot!.activeSelf);
        Assert.False(wheel._adSpinRoot!.activeSelf);

        Click(wheel.KvButton!.Button);
        EngineLoop.Step(Frame);
        AssertState(wheel, ButtonColor.Grey, PopUpWheel.NotReadyText, close: false, stock: false);
        Click(wheel.KvButton.Button); // ignored while spinning
        // An ignored click must not fall through to the ad spins now that the free one is gone.
        // Only a spend could take the stock below 2.
        Assert.True(Supply.RVRemaining >= 2f);

        // Six seconds cover the spin and the wait after it, so the button now shows the state for
        // ad spins.
        Run(6f);
        // Offline: ad spins in stock, but no ad can be ready: grey and a tap does nothing.
        AssertState(wheel, ButtonColor.Grey, PopUpWheel.AdSpinText, close: true, stock: true);
        Assert.True(wheel._adSpinRoot.activeSelf);
        Assert.Equal("Spins: <color=orange>2/3</color>\t<color=red>(Internet Needed)</color>", wheel._spinCountText!.text);
        Click(wheel.KvButton.Button);
        EngineLoop.Step(Frame);
        Assert.False(wheel.IsSpinning);
        Assert.True(Supply.RVRemaining >= 2f);
    }

    [Fact]
    public void Closing_every_popup_during_a_spin_leaves_the_wheel_turning_to_its_prize_and_its_soldier_waiting()
    {
        var wheel = OpenWheel(All(Prize.PrizeType.Unit, 2));
        Click(wheel.KvButton!.Button);
        // The soldier was granted at the click, so it is already the last one in the list while
        // the wheel turns.
        var soldier = Level.PlayerUnits[^1];
        Run(1f);

        // Closing all popups must pass over a spinning wheel: it stays in the list of opened
        // popups and runs on to the drawn segment.
        Ui.CloseAllPopUps();
        Run(0.1f);

        Assert.True(wheel.IsOpened);
        Assert.True(wheel.IsSpinning);
        Assert.Contains(wheel, Ui.OpenedPopUps);
        Run(PopUpWheel.PrizeStepSeconds + wheel.SecondsBetweenResetWheel);
        Assert.False(wheel.IsSpinning);
        Assert.Equal(wheel.prevResult, PopUpWheel.TickIndex(wheel.Wheel!.zRotation) % PopUpWheel.NBSEGMENTS);
        Assert.Contains(soldier, Level.PlayerUnits);
    }

    [Fact]
    public void With_no_free_spin_and_no_ad_spin_the_button_reads_not_ready_and_a_click_does_nothing()
    {
        var wheel = OpenWheel(All(Prize.PrizeType.HC, 1), free: 0, rv: 0);
        AssertState(wheel, ButtonColor.Grey, PopUpWheel.NotReadyText, close: true, stock: true);
        Assert.StartsWith("Spins: <color=orange>0/3</color>", wheel._spinCountText!.text);
        // The click is invoked directly on the button, so the refusal has to come from the wheel's
        // own handling and not only from the grey look.
        Click(wheel.KvButton!.Button);
        EngineLoop.Step(Frame);
        Assert.False(wheel.IsSpinning);
        Assert.Equal(0, Controller.HardCurrencyBalance);
    }

    /// <summary>
    /// The button shines exactly when it is not grey. The close button and the stock line are
    /// checked separately, because both are hidden during a spin, while the stock line is also
    /// hidden when a free spin is offered.
    /// </summary>
    private static void AssertState(PopUpWheel wheel, ButtonColor colour, string text, bool close, bool stock)
    {
        Assert.Equal(colour, wheel.KvButton!.Color);
        Assert.Equal(colour != ButtonColor.Grey, wheel.KvButton.Shine);
        Assert.Equal(text, wheel._buttonText!.text);
        Assert.Equal(close, wheel._closeButton!.activeSelf);
        Assert.Equal(stock, wheel._spinCountText!.sceneObject.activeSelf);
    }

    public static TheoryData<string> Refusals => new() { TroopShop.MaxUnitsMessage, TroopShop.NoRoomMessage };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void With_no_room_for_a_soldier_the_spin_is_refused_before_anything_is_spent_and_the_player_told_why(string message)
    {
        // Opening without a list puts soldiers among the prizes, which is what makes the spin
        // depend on room on the board.
        var wheel = OpenWheel(null, free: 1);
        var board = Controller.CurrentBattleField!;
        if (message == TroopShop.MaxUnitsMessage)
        {
            // Reaches the unit limit through the save's list alone; this test leaves the slots on
            // the board untouched.
            for (var i = 0; i < board.CurrentLevel!.MaxUnits; i++) Level.PlayerUnits.Add(new PlayerUnitSave(0, 0, "Units/Rifleman"));
        }
        else
        {
            // Leaves the unit count alone and marks the slots behind the ally front as used, so
            // the other refusal is reached. Positions without a slot are skipped.
            for (var x = 0; x < BattleField.BFCOLUMNS; x++)
            {
                for (var z = 0; z < board.AllyFrontMinZ - 1; z++)
                {
                    if (board.GetSlotAtPosition(x, z) is { } slot) slot.UsedByVan = true;
                }
            }
        }

        Click(wheel.KvButton!.Button);

        Assert.False(wheel.IsSpinning);
        // The free spin is still there and no segment was drawn, as -1 shows, so the room was
        // checked before both steps.
        Assert.Equal(1f, Supply.FreeRemaining);
        Assert.Equal(-1, wheel.prevResult);
        // Told in front of the wheel: the board's banner would sit behind its shade and title.
        var told = Assert.Single(Messages(), m => m.IsOpened);
        Assert.Equal(message, told.DescriptionText!.text);
        Assert.Same(wheel.transform.parent, told.transform.parent);
        Assert.True(told.transform.GetSiblingIndex() > wheel.transform.GetSiblingIndex());
    }

    [Fact]
    public void A_fast_forward_prize_plays_its_cut_scene_after_the_prize_step_and_brings_the_wheel_back_once_acknowledged()
    {
        var wheel = OpenWheel(All(Prize.PrizeType.FastForward, 30));
        var balance = Controller.SoftCurrencyBalance;
        Click(wheel.KvButton!.Button);
        // At the prize step nothing has been paid yet and the wheel is still open. After the
        // further delay it closes and gives way to the cut-scene.
        Run(PopUpWheel.PrizeStepSeconds + 0.2f);
        Assert.True(wheel.IsOpened);
        Assert.False(Ui.IsFastForwarding);
        Assert.Equal(balance, Controller.SoftCurrencyBalance);

        Run(PopUpWheel.FastForwardDelaySeconds);
        Assert.False(wheel.IsOpened);
        Assert.True(Ui.IsFastForwarding);
        Assert.True(wheel.IsFastForwarding);
        Run(UIController.FastForwardMessageTime + 0.2f);
        var message = Assert.Single(Messages(), m => m.IsOpened);
        // Accepting the message moves the held gain into the balance, leaving nothing held, and
        // brings the wheel back.
        Click(message.AcceptButton);
        Run(3f);

        Assert.True(wheel.IsOpened);
        Assert.False(wheel.IsFastForwarding);
        Assert.True(Controller.SoftCurrencyBalance > balance);
        Assert.Equal(HugeNumber.Zero, Save.HeldSoftCurrency);
    }

    [Fact]
    public void A_fast_forward_gain_is_paid_when_its_message_is_closed_by_another_popup()
    {
        var wheel = OpenWheel(All(Prize.PrizeType.FastForward, 30));
        var balance = Controller.SoftCurrencyBalance;
        Click(wheel.KvButton!.Button);
        Run(PopUpWheel.PrizeStepSeconds + PopUpWheel.FastForwardDelaySeconds + UIController.FastForwardMessageTime + 0.5f);
        Assert.Contains(Messages(), m => m.IsOpened);

        // The message goes away without its accept button being clicked. The held gain must still
        // reach the balance, or closing popups would lose the prize.
        Ui.CloseAllPopUps();
        Run(0.5f);

        Assert.True(Controller.SoftCurrencyBalance > balance);
        Assert.Equal(HugeNumber.Zero, Save.HeldSoftCurrency);
        Assert.False(wheel.IsFastForwarding);
    }

    [Theory]
    [InlineData(1f)]   // still spinning
    [InlineData(4.2f)] // between the prize step and the cut-scene
    [InlineData(4.9f)] // the cut-scene started, its skip not yet come
    public void A_fast_forward_prize_still_owed_when_the_game_quits_is_paid_and_saved(float quitAfter)
    {
        var wheel = OpenWheel(All(Prize.PrizeType.FastForward, 30));
        var balance = Controller.SoftCurrencyBalance;
        Click(wheel.KvButton!.Button);
        Run(quitAfter);
        // An unchanged balance shows that the prize is still owed at this moment, so the rise
        // after the quit comes from the quit handling.
        Assert.Equal(balance, Controller.SoftCurrencyBalance);

        Application.NotifyQuitting();

        Assert.True(Controller.SoftCurrencyBalance > balance);
        // Reads the file after the quit: a payment made only in memory would be lost with the
        // game.
        Assert.Equal(Controller.SoftCurrencyBalance, SavedState().CampaignLevel.SoftCurrencyBalance);
    }

    [Fact]
    public void A_quit_after_the_cut_scene_held_the_gain_leaves_it_held_once_and_pays_nothing_more()
    {
        var wheel = OpenWheel(All(Prize.PrizeType.FastForward, 30));
        var balance = Controller.SoftCurrencyBalance;
        Click(wheel.KvButton!.Button);
        // By now the cut-scene has moved the gain into the save's held amount, so it is no longer
        // owed by the wheel. Paying it at the quit as well would give it twice: the balance must
        // stay as it was and the held amount must be saved unchanged.
        Run(PopUpWheel.PrizeStepSeconds + PopUpWheel.FastForwardDelaySeconds + UIController.FastForwardSkipTime + 0.2f);
        var held = Save.HeldSoftCurrency;
        Assert.True(held > HugeNumber.Zero);

        Application.NotifyQuitting();

        var saved = SavedState();
        Assert.Equal(balance, saved.CampaignLevel.SoftCurrencyBalance);
        Assert.Equal(held, saved.HeldSoftCurrency);
    }

    /// <summary>
    /// Parses the save file afresh at each call, so a test sees what a new start of the game would
    /// load and not the live objects.
    /// </summary>
    private KVSave SavedState() => JSONUtils.FromJson<KVSave>(File.ReadAllText(SavePath))!;
}
