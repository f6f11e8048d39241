/*
 * Follows the fast-forward cut scene from the wipe to the payment of the skipped income. The wipe
 * covers the screen, the skip runs under it and its gain is put in Save.HeldSoftCurrency, then the
 * wipe opens again and a message shows the amount. The balance grows only once the message is
 * answered, closed or destroyed, or at the next start if the game quits first. Across these paths
 * the tests guard one rule: a held gain is paid once and the held amount then returns to zero.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

public sealed class FastForwardCinematicTests : UiSceneFixture
{
    private const float Step = 0.05f;
    /// <summary>
    /// Count the runs of the two callbacks: the first fires when the screen is covered, the second
    /// when the message is done with. The test framework makes a new instance per test, so both
    /// start at zero.
    /// </summary>
    private int _black, _shown;

    /// <summary>
    /// Whole days are dropped: 90000 seconds are 25 hours and read 01:00:00. 3725 is 3600 + 2 * 60
    /// + 5, so it reads 01:02:05.
    /// </summary>
    public static TheoryData<double, string> Times => new()
    {
        { 0, "00:00:00" },
        { 3725, "01:02:05" },
        { 86399, "23:59:59" },
        { 90000, "01:00:00" },
    };

    [Theory]
    [MemberData(nameof(Times))]
    public void A_time_is_written_as_hours_minutes_and_seconds_in_fixed_width_blocks_without_whole_days(double seconds, string clock)
    {
        var parts = clock.Split(':');
        Assert.Equal($"<mspace=50>{parts[0]}</mspace>:<mspace=50>{parts[1]}</mspace>:<mspace=50>{parts[2]}</mspace>", UIController.FormatTime(seconds));
    }

    private void Start(float minutes = 60f)
    {
        StartUi();
        Ui.FastForwardCinematic(minutes, () => _black++, () => _shown++);
    }

    /// <summary>
    /// Both times count from the start of the cut scene, so each call must pass the time already
    /// reached as from. The margin keeps float rounding from adding a step.
    /// </summary>
    private static void StepTo(float elapsed, float from)
    {
        for (var t = from; t < elapsed - 1e-4f; t += Step) EngineLoop.Step(Step);
    }

    /// <summary>
    /// Fails unless exactly one message is open, so a doubled message is caught here as well.
    /// </summary>
    private PopUpInfo Message() => Assert.Single(Messages());

    [Fact]
    public void The_wipe_covers_the_screen_the_skip_happens_under_it_and_the_counter_runs_to_the_skipped_time()
    {
        Start();
        var mask = Ui.FFWMask!;
        var balance = Controller.SoftCurrencyBalance;
        Assert.True(mask.sceneObject.activeSelf);
        Assert.True(mask.fillClockwise);
        Assert.Equal(0f, mask.fillAmount);
        Assert.Contains("00</mspace>:<mspace=50>00</mspace>:", Ui.FFWTimerText!.text);

        StepTo(0.75f, 0f);
        Assert.Equal(0.5f, mask.fillAmount, 0.06f);
        Assert.Equal(0, _black);
        // The wipe is only half closed, so neither the callback nor the skip may have happened
        // yet.
        Assert.Equal(HugeNumber.Zero, Save.HeldSoftCurrency);

        StepTo(1.05f, 0.75f);
        Assert.Equal(1, _black);
        // The direction flips while the screen is covered, so the wipe goes on to uncover it
        // instead of running backwards.
        Assert.False(mask.fillClockwise);
        var held = Save.HeldSoftCurrency;
        Assert.True(held > HugeNumber.Zero);
        Assert.Equal(balance, Controller.SoftCurrencyBalance); // shown before it is paid

        StepTo(1.55f, 1.05f);
        Assert.Equal(0f, mask.fillAmount);
        StepTo(1.8f, 1.55f);
        // The 60 skipped minutes are 3600 seconds, so the counter ends on 01:00:00 before the
        // message appears.
        Assert.Equal(UIController.FormatTime(3600), Ui.FFWTimerText.text);
        Assert.Empty(Messages());

        StepTo(2.05f, 1.8f);
        Assert.False(mask.sceneObject.activeSelf);
        Assert.False(Ui.FFWTimerText.sceneObject.activeSelf);
        var message = Message();
        Assert.Equal(UIController.FastForwardTitle, message.TitleText!.text);
        Assert.Equal("<sprite name=SoftCurrencyIcon> " + held, message.DescriptionText!.text);
        Assert.Equal("Awesome!", message.AcceptButtonText!.text);
        Assert.False(message.DeclineButton!.sceneObject.activeSelf);
        Assert.False(message.Image!.sceneObject.activeSelf);
        Assert.Equal(1, _black);
    }

    [Fact]
    public void The_wipe_takes_every_press_so_the_board_never_gets_one()
    {
        Start();
        EngineLoop.Step(Step);
        // One point lies over the board and the other near a corner, so the mask must take presses
        // across the screen and not just at its centre.
        foreach (var at in new[] { new System.Numerics.Vector2(Screen.width / 2f, Screen.height / 3f), new System.Numerics.Vector2(10f, 10f) })
            Assert.Same(Ui.FFWMask, EventSystem.Raycast(at));
    }

    [Fact]
    public void Accepting_the_message_flies_the_gain_to_the_header_and_pays_it_once_when_the_icons_arrive()
    {
        Start();
        StepTo(2.05f, 0f);
        var held = Save.HeldSoftCurrency;
        var balance = Controller.SoftCurrencyBalance;
        Click(Message().AcceptButton);
        Assert.Equal(1, _shown); // at once, without waiting for the icons
        EngineLoop.Step(0.5f);
        // The icons are still in the air, so the balance must not have moved although the callback
        // has already run.
        Assert.Equal(balance, Controller.SoftCurrencyBalance);

        EngineLoop.StepSeconds(2f);
        Assert.Equal(balance + held, Controller.SoftCurrencyBalance);
        Assert.Equal(HugeNumber.Zero, Save.HeldSoftCurrency);
        // Waits on after the payment, so that a second one would show up.
        EngineLoop.StepSeconds(1f);
        Assert.Equal(balance + held, Controller.SoftCurrencyBalance);
        Assert.Equal(1, _shown);
    }

    public static TheoryData<string> OtherEnds => new() { "closed with every popup", "closed by the back key", "destroyed" };

    [Theory]
    [MemberData(nameof(OtherEnds))]
    public void A_message_closed_any_other_way_still_pays_its_gain_once(string way)
    {
        Start();
        StepTo(2.05f, 0f);
        var held = Save.HeldSoftCurrency;
        var balance = Controller.SoftCurrencyBalance;
        var message = Message();
        switch (way)
        {
            case "closed with every popup": Ui.CloseAllPopUps(); break;
            case "closed by the back key": message.CloseWithBackButton(); break;
            // Skips the popup's own closing methods, so the payment must also be tied to its
            // destruction.
            default: EngineObject.Destroy(message.sceneObject); break;
        }

        EngineLoop.StepSeconds(2f);
        Assert.Empty(Messages());
        Assert.Equal(balance + held, Controller.SoftCurrencyBalance);
        Assert.Equal(HugeNumber.Zero, Save.HeldSoftCurrency);
        Assert.Equal(1, _shown);
    }

    [Fact]
    public void A_game_quit_before_the_message_is_answered_pays_the_gain_at_the_next_start_once()
    {
        Start();
        StepTo(2.05f, 0f);
        var held = Save.HeldSoftCurrency;
        Assert.True(held > HugeNumber.Zero); // the skip holds what it shows
        var balance = Controller.SoftCurrencyBalance;
        Application.NotifyQuitting();

        // The reset stands in for the end of the process and clears the engine's state. The data
        // folder, the preference store and the scene must be set up again before StartGame, so
        // that the new run reads what the old one left in the same folder.
        EngineLoop.Reset();
        DataFolder.Set(Folder);
        PreferenceStore.Open(Path.Combine(Folder, PreferenceStore.FileName));
        SceneManager.Register(MainScene.BuildIndex, MainScene.SceneName, s => MainScene.Build(s, Settings));
        StartGame();

        Assert.Equal(HugeNumber.Zero, Save.HeldSoftCurrency);
        var paid = (Controller.SoftCurrencyBalance - balance).ToLossyDouble();
        // Up to one percent above the held amount is accepted, while a gain paid twice would land
        // far outside the range.
        Assert.InRange(paid, held.ToLossyDouble(), held.ToLossyDouble() * 1.01);
    }

    [Fact]
    public void A_second_cut_scene_started_while_one_runs_plays_the_first_out_so_both_skips_are_paid()
    {
        Start(30f);
        StepTo(0.5f, 0f);
        Ui.FastForwardCinematic(30f, () => _black++, () => _shown++);
        // Checked before any step: starting the second cut scene must finish the first at once,
        // including its skip, although its wipe had not yet covered the screen.
        Assert.Equal(1, _black);
        var first = Save.HeldSoftCurrency;
        Assert.True(first > HugeNumber.Zero);

        StepTo(2.05f, 0f);
        Assert.Equal(2, _black);
        Assert.Equal(2, Messages().Length);
        var balance = Controller.SoftCurrencyBalance;
        // Holds the gains of both skips, so closing the two messages must pay this sum and run the
        // second callback once for each.
        var held = Save.HeldSoftCurrency;
        Ui.CloseAllPopUps();
        EngineLoop.Step(Frame);
        Assert.Equal(balance + held, Controller.SoftCurrencyBalance);
        Assert.Equal(2, _shown);
    }
}
