/*
 * Types developer commands into DebugConsole as text and checks their effect on the running game,
 * the save file and the log. A table of cases drives one theory: prepare, start the game, arrange,
 * run the line under log capture, check. The other tests cover commands that reload the game
 * scene, names refused by LoadSave and DumpSave, and writes that fail. Tests that reload must
 * store the running controller in _before first, because StepUntilReloaded recognises the new
 * scene by its different controller.
 */
using System.Globalization;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>The controller's developer commands, typed as a developer types them, each with its effect.</summary>
public sealed class ConsoleCommandsTests : GameSceneFixture
{
    /// <summary>
    /// The checks depend on two panels of this text. "Only" is what a fresh state draws by the
    /// odds; "Never" comes first, so it replaces an unknown panel, and it sets MoveThreshold to
    /// 0.1.
    /// </summary>
    private const string ConfigText = ConfigInGameSceneTests.Text;

    /// <summary>
    /// One command line: the signature the console must offer, what the test prepares before and after the game
    /// starts, and the effect it checks (with what was logged while the line ran).
    /// </summary>
    private sealed record Case(string Usage, string Line, Action<ConsoleCommandsTests> Check)
    {
        /// <summary>
        /// Runs before StartGame, for the files and flags that the start itself reads, such as the
        /// configuration cache or PlaysTutorial.
        /// </summary>
        public Action<ConsoleCommandsTests>? BeforeStart { get; init; }
        /// <summary>
        /// Runs after the start and one frame, when the controller, the save and the battlefield
        /// exist, but before log capture begins.
        /// </summary>
        public Action<ConsoleCommandsTests>? Arrange { get; init; }
    }

    /// <summary>
    /// Holds what was logged while the command line ran. It is filled by the theory and read by the
    /// case's check after the capture has ended.
    /// </summary>
    private LogCapture _log = null!;
    /// <summary>
    /// The controller that was running when the command was given. After a reload it is the old
    /// one, to be told apart from GameController.Instance.
    /// </summary>
    private GameController _before = null!;
    /// <summary>
    /// Carries one value from Arrange to Check as text: a cell such as "2,0", a count, or the list
    /// of data files, depending on the case.
    /// </summary>
    private string _kept = "";
    private ConsoleResult _result;

    /// <summary>
    /// The key names the test case and not the command, so one command can have several entries.
    /// The table is static while each test has its own instance, so the delegates receive that
    /// instance as t.
    /// </summary>
    private static readonly Dictionary<string, Case> _cases = new()
    {
        ["SetShadowColor"] = new("SetShadowColor (Color col)", "SetShadowColor #FF000080",
            t => Assert.Equal(new Color(1f, 0f, 0f, 128 / 255f), t.Controller.ShadowsMaterial!.color)),
        ["ResetSave"] = new("ResetSave", "ResetSave", t =>
        {
            t.StepUntilReloaded();
            Assert.Equal(0, t.Save.HardCurrencyBalance);
            // The file is checked as well as the live state, since the new scene starts from it:
            // the 77 set in Arrange must be gone from both.
            Assert.Equal(0, JSONUtils.FromJson<KVSave>(File.ReadAllText(t.SavePath))!.HardCurrencyBalance);
        })
        { Arrange = t => t.Controller.SetHardCurrency(77) },
        ["DumpSave"] = new("DumpSave (string file)", "DumpSave", t =>
        {
            // Without a file name the state goes to the log alone. The unchanged list of data
            // files proves that nothing was written.
            Assert.Contains(JSONUtils.ToJson(t.Save), t._log.Messages);
            Assert.DoesNotContain(t._log.Messages, m => m.StartsWith("Saved to", StringComparison.Ordinal));
            Assert.Equal(t._kept, string.Join(' ', t.DataFiles()));
        })
        { Arrange = t => t._kept = string.Join(' ', t.DataFiles()) },
        ["DumpSave FILE"] = new("DumpSave (string file)", "DumpSave dump.json", t =>
        {
            // The bare name is placed in the data folder, and the full path is what the log
            // reports.
            var path = Path.Combine(t.Folder, "dump.json");
            Assert.Contains("Saved to " + path, t._log.Messages);
            Assert.Equal(42, JSONUtils.FromJson<KVSave>(File.ReadAllText(path))!.HardCurrencyBalance);
        })
        { Arrange = t => t.Controller.SetHardCurrency(42) },
        ["ToggleChangeSkinEveryLvl"] = new("ToggleChangeSkinEveryLvl", "ToggleChangeSkinEveryLvl", t =>
        {
            Assert.Contains("ChangeSkinEveryLevel is ON", t._log.Messages);
            // The soldier placed in Arrange has level 2 and must show skin 1 as soon as the switch
            // is on, without being spawned again.
            Assert.Equal(1, t.SoldierAt(t._kept).ShownSkin);
        })
        { Arrange = t => t._kept = t.SpawnSoldier(2) },
        ["FreezeCameraUpdate"] = new("FreezeCameraUpdate", "FreezeCameraUpdate", t =>
        {
            Assert.True(CameraRig.Instance!.Frozen);
            Assert.Contains("Freeze camera is ON", t._log.Messages);
        }),
        ["LoadSave"] = new("LoadSave (string file)", "LoadSave other.json", t =>
        {
            t.StepUntilReloaded();
            Assert.Equal(123, t.Save.HardCurrencyBalance);
            // The loaded state must also reach the game's own save file; other.json is just the
            // source.
            Assert.Equal(123, JSONUtils.FromJson<KVSave>(File.ReadAllText(t.SavePath))!.HardCurrencyBalance);
        })
        { Arrange = t => t.WriteDataFile("other.json", new KVSave { HardCurrencyBalance = 123 }.PastTutorial()) },
        ["RestartLevel"] = new("RestartLevel", "RestartLevel", t =>
        {
            Assert.Empty(t.Save.CampaignLevel.PlayerUnits);
            // The cell noted in Arrange held a level 3 soldier, so an empty slot here shows that
            // the board was cleared along with the save.
            Assert.Null(t.SlotAt(t._kept).Item);
        })
        { Arrange = t => t._kept = t.SpawnSoldier(3) },
        ["GoToLevel"] = new("GoToLevel (int level)", "GoToLevel 3", t => Assert.Equal(3, t.Save.CampaignProgression.CurrentLevel)),
        ["GoToNextLevel"] = new("GoToNextLevel", "GoToNextLevel", t => Assert.Equal(2, t.Save.CampaignProgression.CurrentLevel)),
        ["SetFreeSoldiersLevel"] = new("SetFreeSoldiersLevel (int lvl)", "SetFreeSoldiersLevel 4", t =>
        {
            Assert.Equal(4, t.Controller.FreeSoldiersLevel);
            Assert.Contains("FreeSoldiersLevel = 4", t._log.Messages);
        }),
        ["SetSoftCurrency"] = new("SetSoftCurrency (int amount, uint exponent)", "SetSoftCurrency 7 1",
            t => Assert.Equal(new HugeNumber(7000), t.Save.CampaignLevel.SoftCurrencyBalance)),
        ["SetUpgradeCurrency"] = new("SetUpgradeCurrency (long amount)", "SetUpgradeCurrency 9",
            t => Assert.Equal(9, t.Save.CampaignProgression.UpgradeCurrencyBalance)),
        ["SetHardCurrency"] = new("SetHardCurrency (long amount)", "SetHardCurrency 12", t => Assert.Equal(12, t.Save.HardCurrencyBalance)),
        ["GainCard"] = new("GainCard (string id, int count)", "GainCard wolf_pack 3",
            t => Assert.Equal(3, t.Save.CampaignProgression.CardsUpgrades.Single(c => c.AssociatedID == "wolf_pack").Duplicates)),
        ["ClearCards"] = new("ClearCards", "ClearCards", t => Assert.Empty(t.Save.CampaignProgression.CardsUpgrades))
        { Arrange = t => t.Controller.GainCard("wolf_pack", 2) },
        ["DumpCard"] = new("DumpCard (string id, int iterations)", "DumpCard wolf_pack 3", t => t.AssertCardDump("wolf_pack")),
        // A value drawn from a curve is not extrapolated below the first level.
        ["DumpCard polynomial value"] = new("DumpCard (string id, int iterations)", "DumpCard field_medic 3", t => t.AssertCardDump("field_medic")),
        ["DumpCard unknown"] = new("DumpCard (string id, int iterations)", "DumpCard nope 3",
            t => Assert.Equal(["No card found with ID: nope"], t._log.At(LogLevel.Warning))),
        ["ShowWelcomeBack"] = new("ShowWelcomeBack (float elapsed)", "ShowWelcomeBack 600",
            t => Assert.True(UIController.Instance!.PopUpWelcomeBack!.sceneObject.activeSelf)),
        ["SpawnUnit"] = new("SpawnUnit (int level)", "SpawnUnit 3", t => Assert.Equal(3, t.SoldierAt(t._kept).Save!.MergeLevel))
        { Arrange = t => t._kept = t.FirstFreeBackCell() },
        ["SpawnGrenade"] = new("SpawnGrenade (int level)", "SpawnGrenade 2",
            t => Assert.Equal(2, Assert.IsAssignableFrom<PowerUp>(t.SlotAt(t._kept).Item).Save!.MergeLevel))
        { Arrange = t => t._kept = t.FirstFreeBackCell() },
        ["ClearCurrentSection"] = new("ClearCurrentSection", "ClearCurrentSection", t => Assert.True(t.Controller.CurrentBattleField!.SectionClear())),
        ["GiveItem"] = new("GiveItem (string id, int amount)", "GiveItem Booster 2", t => Assert.Equal(2, t.Controller.GetItemCountInInventory("Booster"))),
        ["AddFreeChest"] = new("AddFreeChest", "AddFreeChest", t => Assert.Equal(t._before.CurrentProgressionSave!.ChestSupply.FreeRemaining, int.Parse(t._kept, CultureInfo.InvariantCulture) + 1))
        { Arrange = t => t._kept = t.Save.CampaignProgression.ChestSupply.FreeRemaining.ToString(CultureInfo.InvariantCulture) },
        ["AddFreeWheel"] = new("AddFreeWheel", "AddFreeWheel", t => Assert.Equal(t._before.CurrentProgressionSave!.WheelSupply.FreeRemaining, int.Parse(t._kept, CultureInfo.InvariantCulture) + 1))
        { Arrange = t => t._kept = t.Save.CampaignProgression.WheelSupply.FreeRemaining.ToString(CultureInfo.InvariantCulture) },
        ["TriggerHaptics"] = new("TriggerHaptics (HapticFeedbackType hapticType)", "TriggerHaptics ImpactHeavy",
            t => Assert.Equal(["Haptics> one shot 13 ms amplitude 80"], t._log.Messages)),
        ["DumpConfig all"] = new("DumpConfig (bool allPanels)", "DumpConfig true", t =>
        {
            // The whole dump must arrive as one log message, equal to what ConfigManager.DumpText
            // returns for the same choice.
            var dump = Assert.Single(t._log.Messages);
            Assert.Equal(ConfigManager.DumpText(true, null), dump);
            Assert.Contains("Never", dump, StringComparison.Ordinal);
            Assert.Contains("Only", dump, StringComparison.Ordinal);
        })
        { BeforeStart = t => t.WriteShippedCache() },
        ["DumpConfig player's panel"] = new("DumpConfig (bool allPanels)", "DumpConfig false", t =>
        {
            // The save written before the start has the panel "Only", so that panel is shown and
            // "Never" must be absent.
            var dump = Assert.Single(t._log.Messages);
            Assert.Equal(ConfigManager.DumpText(false, "Only"), dump);
            Assert.DoesNotContain("Never", dump, StringComparison.Ordinal);
            Assert.Contains("Only", dump, StringComparison.Ordinal);
        })
        { BeforeStart = t => t.WriteShippedCache() },
        ["SkipTuto"] = new("SkipTuto", "SkipTuto", t => Assert.False(TutorialManager.InTuto))
        { BeforeStart = t => t.PlaysTutorial = true },
        ["TryShowingRating forced"] = new("TryShowingRating (bool force)", "TryShowingRating true", t =>
        {
            // The command's return value comes back as text in the result's Message, so a bool
            // reads "True" or "False".
            Assert.Equal("True", t._result.Message);
            Assert.Equal(GameController.RatingTitle, Assert.Single(OpenMessages()).TitleText!.text);
            // Showing the prompt records the time; a new save holds DateTime.MinValue until then.
            Assert.NotEqual(DateTime.MinValue, t.Save.LastReviewTime);
        }),
        ["TryShowingRating"] = new("TryShowingRating (bool force)", "TryShowingRating false", t =>
        {
            // Minutes after the install, the prompt waits.
            Assert.Equal("False", t._result.Message);
            Assert.Empty(OpenMessages());
        }),
        ["TestAndroidNativeReview"] = new("TestAndroidNativeReview", "TestAndroidNativeReview", t =>
        {
            var message = Assert.Single(OpenMessages());
            Assert.Equal(("", string.Format(CultureInfo.InvariantCulture, GameController.STRING_LIKEMSG, Application.productName)),
                (message.TitleText!.text, message.DescriptionText!.text));
            // In contrast to the forced rating prompt, this command leaves the recorded review
            // time as it was.
            Assert.Equal(DateTime.MinValue, t.Save.LastReviewTime);
        }),
        ["TryAskPushNotifications"] = new("TryAskPushNotifications (bool force)", "TryAskPushNotifications true", t =>
        {
            // Even when forced, the request returns false here, and it does so without opening a
            // message or logging a line.
            Assert.Equal("False", t._result.Message);
            Assert.Empty(OpenMessages());
            Assert.Empty(t._log.Messages);
        }),
        ["SetPanel"] = new("SetPanel (string panel)", "SetPanel Never", t =>
        {
            t.StepUntilReloaded();
            // The save started on "Only", so both the panel and the threshold below can come only
            // from the command and the reload it caused.
            Assert.Equal("Never", t.Save.ABTestPanel);
            Assert.Equal(0.1f, t.Controller.MoveThreshold);
        })
        { BeforeStart = t => t.WriteShippedCache() },
        ["SetPanel unknown"] = new("SetPanel (string panel)", "SetPanel Gone", t =>
        {
            t.StepUntilReloaded();
            // The configuration's decision replaces a panel it does not know by its first one.
            Assert.Equal("Never", t.Save.ABTestPanel);
        })
        { BeforeStart = t => t.WriteShippedCache() },
    };

    /// <summary>
    /// The theory receives just the key and looks the case up in the table, so an entry added there
    /// becomes a test without further work.
    /// </summary>
    public static TheoryData<string> Commands => new(_cases.Keys);

    [Theory]
    [MemberData(nameof(Commands))]
    public void Each_command_is_offered_with_its_arguments_and_has_its_effect(string name)
    {
        var command = _cases[name];
        command.BeforeStart?.Invoke(this);
        _before = StartGame();
        // Haptics and the supplies' timers have a frame behind them, as in play.
        EngineLoop.Step(Frame);
        command.Arrange?.Invoke(this);
        // The command must belong to the controller just started. A match on the usage text alone
        // would also accept a command left registered by some other controller.
        Assert.Contains(DebugConsole.Commands, c => c.Usage == command.Usage && ReferenceEquals(c.Target, _before));

        // The capture opens this late so that messages from the start and from Arrange stay out of
        // it; several checks compare the complete list of messages.
        using (_log = Log.Capture())
        {
            _result = DebugConsole.Run(command.Line);
            Assert.True(_result.Success, _result.Message);
        }

        // The check runs after the capture has closed, so frames it steps for a reload add nothing
        // to the messages it examines.
        command.Check(this);
    }

    /// <summary>
    /// The lines are matched literally in AssertReloadedOn, and one without a branch there is
    /// expected to end like SetPanel. A new line therefore needs its own expected result.
    /// </summary>
    public static TheoryData<string> ReloadingCommands => new("ResetSave", "LoadSave other.json", "SetPanel Never");

    // A state in the tutorial is not saved by the late rule; each command's state must still reach the file the new scene reads.
    private void ArrangeReload(string line)
    {
        // The states are written without PastTutorial, so the tutorial is still running both
        // before and after the reload. The balances 77 and 123 tell the two files apart, and both
        // start on "Only" so that a change to "Never" is visible.
        WriteShippedCacheText();
        WriteSave(new KVSave { HardCurrencyBalance = 77, ABTestPanel = "Only" });
        WriteDataFile("other.json", new KVSave { HardCurrencyBalance = 123, ABTestPanel = "Only" });
    }

    private void AssertReloadedOn(string line)
    {
        StepUntilReloaded();
        // ResetSave loses the 77, LoadSave brings the 123 of other.json, and SetPanel keeps the 77
        // while changing the panel.
        var (balance, panel) = line switch
        {
            "ResetSave" => (0L, "Only"), // a fresh state draws its panel by the odds
            "LoadSave other.json" => (123L, "Only"),
            _ => (77L, "Never"),
        };
        Assert.Equal((balance, panel), (Save.HardCurrencyBalance, Save.ABTestPanel));
        Assert.True(TutorialManager.InTuto);
    }

    [Theory]
    [MemberData(nameof(ReloadingCommands))]
    public void A_reloading_command_takes_effect_while_the_tutorial_runs(string line)
    {
        // Has to be set before StartGame; the assertion after the start confirms that the tutorial
        // really runs when the command is given.
        PlaysTutorial = true;
        ArrangeReload(line);
        _before = StartGame();
        Assert.True(TutorialManager.InTuto);

        Assert.True(DebugConsole.Run(line).Success);

        AssertReloadedOn(line);
    }

    [Theory]
    [MemberData(nameof(ReloadingCommands))]
    public void A_reloading_command_takes_effect_while_the_configuration_is_downloading(string line)
    {
        PlaysTutorial = true;
        ArrangeReload(line);
        // The server's handler waits for this before it replies, so the test decides how long the
        // download stays open.
        var answer = new TaskCompletionSource();
        using var server = new LoopbackServer(async (_, _, response) =>
        {
            await answer.Task;
            await LoopbackServer.Text(response, ConfigText);
        });
        Reachability.Override = NetworkReachability.ReachableViaLocalAreaNetwork;
        // The scene is registered here and not through StartGame, because the start options must
        // point to the local server's address.
        SceneManager.Register(MainScene.BuildIndex, MainScene.SceneName, s => MainScene.Build(s, Settings, new StartOptions { ConfigUrl = server.Url("/config.txt") }));
        SceneManager.LoadScene(MainScene.BuildIndex, LoadSceneMode.Additive);
        _before = Controller;
        for (var i = 0; i < 5; i++) EngineLoop.Step(Frame);
        // Five frames have passed and the controller is still waiting for the answer. Without this
        // check the command might run after the start, which the other tests already cover.
        Assert.False(_before.Initialized);

        Assert.True(DebugConsole.Run(line).Success);
        // The reload is requested and given five frames while the download is still open; the
        // answer is released after that.
        for (var i = 0; i < 5; i++) EngineLoop.Step(Frame);
        answer.SetResult();
        // The answer travels over a real connection on other threads, so a count of frames is no
        // measure for it. The loop waits by the clock, sleeps briefly to let the server work, and
        // gives up after ten seconds.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (GameController.Instance is not { Initialized: true } && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            EngineLoop.Step(Frame);
            Thread.Sleep(1);
        }

        AssertReloadedOn(line);
    }

    [Fact]
    public void A_dumped_save_is_read_back_by_LoadSave_of_the_same_name()
    {
        _before = StartGame();
        _before.SetHardCurrency(55);
        _before.GainCard("wolf_pack", 2);
        Assert.True(DebugConsole.Run("DumpSave snapshot.json").Success);
        // The state is changed after the dump, so the 55 and the two copies of the card can only
        // come back from the file.
        _before.SetHardCurrency(1);
        _before.ClearCards();

        Assert.True(DebugConsole.Run("LoadSave snapshot.json").Success);

        StepUntilReloaded();
        Assert.Equal(55, Save.HardCurrencyBalance);
        Assert.Equal(2, Save.CampaignProgression.CardsUpgrades.Single(c => c.AssociatedID == "wolf_pack").Duplicates);
    }

    /// <summary>
    /// The test puts the data folder in place of {0}. Inside quotes the console reads a doubled
    /// backslash as one, which is why the warning shows ..\save.json with a single one.
    /// </summary>
    public static TheoryData<string, string> RefusedLoads => new()
    {
        { "LoadSave \"\"", "File must be a file name under {0}" },
        { "LoadSave missing.json", "{0}/missing.json does not exists." },
        { "LoadSave notes.json", "LoadSave: {0}/notes.json is not a saved state; nothing changed" },
        { "LoadSave ../save.json", "File must be a file name under {0}, not a path: ../save.json" },
        { "LoadSave sub/save.json", "File must be a file name under {0}, not a path: sub/save.json" },
        { "LoadSave /etc/passwd", "File must be a file name under {0}, not a path: /etc/passwd" },
        { "LoadSave ..", "File must be a file name under {0}, not a path: .." },
        { "LoadSave \"..\\\\save.json\"", "File must be a file name under {0}, not a path: ..\\save.json" },
        { "LoadSave sub", "{0}/sub does not exists." },
        // Entries of the data folder that are not plain files: a link may lead out of it, a pipe would never answer.
        { "LoadSave link.json", "LoadSave: {0}/link.json is a link, not a file of the data folder; nothing changed" },
        { "LoadSave pipe.json", "LoadSave: {0}/pipe.json is not a saved state; nothing changed" },
        { "LoadSave empty.json", "LoadSave: {0}/empty.json is not a saved state; nothing changed" },
        // Other files of the folder are JSON objects too: read as a saved state, they would start the game over.
        { "LoadSave notifications.json", "LoadSave: {0}/notifications.json is not a saved state; nothing changed" },
        { "LoadSave blank.json", "LoadSave: {0}/blank.json is not a saved state; nothing changed" },
    };

    [Theory]
    [MemberData(nameof(RefusedLoads))]
    public void A_load_that_cannot_be_done_warns_and_changes_nothing(string line, string warning)
    {
        _before = StartGame();
        // A valid state with a balance of 9, placed where the refused paths and the link lead. If
        // one of them were accepted, the balance would be 9 at the end and not 31.
        var other = JSONUtils.ToJson(new KVSave { HardCurrencyBalance = 9 }.PastTutorial());
        File.WriteAllText(Path.Combine(Folder, "notes.json"), "not a saved state");
        File.WriteAllText(Path.Combine(Folder, "empty.json"), "");
        File.WriteAllText(Path.Combine(Folder, "notifications.json"), "{\"Notifications\": [{\"Id\": 1, \"Title\": \"Supplies\"}]}");
        File.WriteAllText(Path.Combine(Folder, "blank.json"), "{ }");
        Directory.CreateDirectory(Path.Combine(Folder, "sub"));
        File.WriteAllText(Path.Combine(Folder, "sub", "save.json"), other);
        var outside = Directory.CreateTempSubdirectory("korvessa-outside-").FullName;
        File.WriteAllText(Path.Combine(outside, "save.json"), other);
        File.CreateSymbolicLink(Path.Combine(Folder, "link.json"), Path.Combine(outside, "save.json"));
        var pipe = Path.Combine(Folder, "pipe.json");
        // The pipe is made with the system's own mkfifo program, so this test needs a Unix-like
        // machine.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", pipe)) mkfifo.WaitForExit();
        _before.SetHardCurrency(31);
        EngineLoop.Step(Frame);
        // Read after the balance has changed and a frame has passed. The file must have the same
        // content at the end, after the refused command and five more frames.
        var written = File.ReadAllText(SavePath);

        // Should the command open the pipe and wait, a writer comes after a while so that the test fails rather than hangs.
        using var watchdog = new CancellationTokenSource();
        _ = Task.Run(async () =>
        {
            // Cancelling the token ends this delay with an exception, so the write below is
            // skipped once the command has returned in time.
            await Task.Delay(TimeSpan.FromSeconds(3), watchdog.Token);
            File.WriteAllText(pipe, other);
        }, watchdog.Token);
        try
        {
            using var log = Log.Capture();
            // A refusal still counts as a successful run of the line: the console found the
            // command and called it, and the refusal itself is the warning checked next.
            Assert.True(DebugConsole.Run(line).Success);
            Assert.Equal(string.Format(CultureInfo.InvariantCulture, warning, Folder), log.At(LogLevel.Warning).Last());
        }
        finally
        {
            watchdog.Cancel();
            // This folder lies outside the fixture's data folder, so the test removes it itself,
            // also when an assertion fails.
            Directory.Delete(outside, recursive: true);
        }

        // A reload happens in a later frame than its command, so a few frames must pass before an
        // unchanged controller proves anything.
        for (var i = 0; i < 5; i++) EngineLoop.Step(Frame);
        Assert.Same(_before, GameController.Instance);
        Assert.False(_before.IsReloadRequested);
        Assert.Equal(31, Save.HardCurrencyBalance);
        Assert.Equal(written, File.ReadAllText(SavePath));
        Assert.Equal("not a saved state", File.ReadAllText(Path.Combine(Folder, "notes.json")));
    }

    /// <summary>
    /// The cases try the parent folder, a subfolder that exists, an absolute path, and a backslash,
    /// which is refused as a path although it is no separator on Unix-like systems.
    /// </summary>
    [Theory]
    [InlineData("../outside.json")]
    [InlineData("sub/inside.json")]
    [InlineData("/tmp/korvessa-dump.json")]
    [InlineData("\"..\\\\outside.json\"")]
    public void A_dump_to_a_path_only_logs_the_state_and_writes_no_file(string file)
    {
        StartGame();
        Directory.CreateDirectory(Path.Combine(Folder, "sub"));
        var parent = Path.GetDirectoryName(Folder)!;
        // The parent's JSON files are counted before and after, so a file that escaped would be
        // noticed under whatever name it got.
        var before = Directory.GetFiles(parent, "*.json").Length;

        using var log = Log.Capture();
        Assert.True(DebugConsole.Run("DumpSave " + file).Success);

        // The refusal concerns the file alone; the state is still logged, as it is when no name is
        // given.
        Assert.Contains(JSONUtils.ToJson(Save), log.Messages);
        Assert.StartsWith("File must be a file name under " + Folder + ", not a path: ", Assert.Single(log.At(LogLevel.Warning)), StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(Path.Combine(Folder, "sub")));
        Assert.Equal(before, Directory.GetFiles(parent, "*.json").Length);
        Assert.False(File.Exists("/tmp/korvessa-dump.json"));
    }

    [Theory]
    [InlineData("analytics")] // a folder of that name is there
    [InlineData("a-name-longer-than-a-file-name-may-be-")]
    public void A_dump_that_cannot_be_written_says_so_and_leaves_nothing_behind(string file)
    {
        StartGame();
        // Two ways to make the write fail: a folder already has the name, or the name is too long.
        // The second text has 38 characters, and eight copies make 304, more than the 255 that
        // common file systems allow.
        if (file == "analytics") Directory.CreateDirectory(Path.Combine(Folder, file));
        else file = string.Concat(Enumerable.Repeat(file, 8));
        var before = DataFiles();

        using var log = Log.Capture();
        Assert.True(DebugConsole.Run("DumpSave " + file).Success);

        Assert.StartsWith("DumpSave: cannot write " + file + ": ", Assert.Single(log.At(LogLevel.Error)), StringComparison.Ordinal);
        // The list has to match exactly, so a temporary file left over from the failed write would
        // show up here.
        Assert.Equal(before, DataFiles());
        Assert.True(Controller.Initialized);
    }

    /// <summary>
    /// The link stands either at the dump's own name or at the temporary name used while writing,
    /// so both steps of the write are tested.
    /// </summary>
    [Theory]
    [InlineData("dump.json")]
    [InlineData("dump.json" + JSONUtils.TempSuffix)]
    public void A_dump_does_not_write_through_a_link_left_in_the_data_folder(string linkName)
    {
        StartGame();
        Save.HardCurrencyBalance = 44;
        var outside = Directory.CreateTempSubdirectory("korvessa-outside-").FullName;
        var victim = Path.Combine(outside, "victim.json");
        File.WriteAllText(victim, "kept");
        File.CreateSymbolicLink(Path.Combine(Folder, linkName), victim);
        try
        {
            Assert.True(DebugConsole.Run("DumpSave dump.json").Success);

            Assert.Equal("kept", File.ReadAllText(victim));
            // A null LinkTarget means that dump.json is now a file of its own. Together with the
            // untouched victim, this shows that the link was replaced and not followed.
            var dump = new FileInfo(Path.Combine(Folder, "dump.json"));
            Assert.Null(dump.LinkTarget);
            Assert.Equal(44, JSONUtils.FromJson<KVSave>(File.ReadAllText(dump.FullName))!.HardCurrencyBalance);
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    [Fact]
    public void Two_reloading_commands_in_one_frame_reload_the_game_scene_once_on_the_last_state()
    {
        WriteShippedCache();
        _before = StartGame();

        // No frame is stepped between the three commands, so they share one. The balance of 8 is
        // set after the reset and must survive it, and the panel chosen last must win;
        // StepUntilReloaded then checks that a single controller is left.
        DebugConsole.Run("ResetSave");
        DebugConsole.Run("SetHardCurrency 8");
        DebugConsole.Run("SetPanel Never");

        StepUntilReloaded();
        Assert.Equal((8L, "Never"), (Save.HardCurrencyBalance, Save.ABTestPanel));
    }

    [Fact]
    public void A_reload_whose_state_cannot_be_written_says_so_and_starts_from_the_file_as_it_was()
    {
        _before = StartGame();
        _before.SetHardCurrency(66);
        EngineLoop.Step(Frame);
        // Puts the 66 into the file before the way is blocked, because the new scene is expected
        // to start from exactly this content.
        _before.SaveImmediate();
        Directory.CreateDirectory(SavePath + JSONUtils.TempSuffix); // the write cannot create its temporary file
        using var log = Log.Capture();

        DebugConsole.Run("ResetSave");
        StepUntilReloaded();

        Assert.Contains("The saved state could not be written: the game scene reloads from the file as it was", log.At(LogLevel.Error));
        // The reset is lost: its fresh state never reached the file, so the balance from before
        // the command comes back.
        Assert.Equal(66, Save.HardCurrencyBalance);
    }

    /// <summary>
    /// Until the reload happens the old controller is still there and initialized, so the loop
    /// waits for a different instance that is initialized too. It stops after 60 frames, and the
    /// assertions then report which condition failed. _before must be set, or the first controller
    /// would pass for a new one.
    /// </summary>
    private void StepUntilReloaded()
    {
        for (var i = 0; i < 60 && (ReferenceEquals(GameController.Instance, _before) || GameController.Instance is not { Initialized: true }); i++) EngineLoop.Step(Frame);
        Assert.NotSame(_before, GameController.Instance);
        Assert.True(Controller.Initialized);
        // The old controller must be destroyed, not merely replaced as the current instance.
        Assert.False(_before.IsAlive);
        // Only the game scene is rebuilt: the scene loaded beside it (the boot's, with the services) stays.
        Assert.Equal(2, SceneManager.sceneCount);
        Assert.NotNull(SceneManager.GetSceneByName("Untitled"));
        Assert.Single(AllControllers());
    }

    /// <summary>
    /// Rebuilds the expected lines for "DumpCard id 3" from the deck itself, so the test survives
    /// changes to card costs and values. Three iterations mean the levels 0, 1 and 2, one message
    /// for each, in that order and with nothing else logged.
    /// </summary>
    private void AssertCardDump(string id)
    {
        var deck = Controller.CurrentDeck!;
        var card = deck.GetCardByID(id)!;
        // Formats with the current culture, so the expected decimal separators follow the settings
        // of the machine that runs the test.
        string Line(int i, object dup, object uc, object val) =>
            string.Format(CultureInfo.CurrentCulture, "i:{0} -> dup: {1}   uc: {2}   val: {3}   str: {4}", i, dup, uc, val, card.GetUpgradeString(i));
        // A card not owned (level 0) has no upgrade cost and no value yet; its text is the neutral one.
        Assert.Equal(
            [Line(0, "-", "-", "-"),
             Line(1, deck.GetCardDuplicatesRequired(card, 1), deck.GetCardUCCost(card, 1), card.GetValue(1)),
             Line(2, deck.GetCardDuplicatesRequired(card, 2), deck.GetCardUCCost(card, 2), card.GetValue(2))],
            _log.Messages);
        Assert.NotEqual(_log.Messages[1], _log.Messages[2]);
    }

    private static GameController[] AllControllers() => EngineObject.FindObjectsOfType<GameController>();

    /// <summary>
    /// Returns the cell as "x,z" text, which fits into _kept and is parsed again by SlotAt. It
    /// needs a free slot in the back line and fails on a full one.
    /// </summary>
    private string FirstFreeBackCell()
    {
        var slot = Controller.CurrentBattleField!.GetFirstAvailableSlotInBackLine()!;
        return string.Create(CultureInfo.InvariantCulture, $"{slot.X},{slot.Z}");
    }

    private string SpawnSoldier(int level)
    {
        // The cell has to be read before the spawn: the new soldier takes this first free place,
        // and afterwards the same question would give the next one.
        var cell = FirstFreeBackCell();
        Controller.SpawnUnit(level);
        return cell;
    }

    private Slot SlotAt(string cell)
    {
        // The slot is looked up again from its coordinates on the current battlefield, so a cell
        // noted earlier stays usable even if the slot objects have been rebuilt since.
        var xz = cell.Split(',');
        return Controller.CurrentBattleField!.GetSlotAtPosition(int.Parse(xz[0], CultureInfo.InvariantCulture), int.Parse(xz[1], CultureInfo.InvariantCulture))!;
    }

    /// <summary>
    /// Fails on an empty slot as well as on an item of another type, so callers can use the result
    /// directly.
    /// </summary>
    private PlayerUnit SoldierAt(string cell) => Assert.IsType<PlayerUnit>(SlotAt(cell).Item);

    /// <summary>
    /// Sorted because the file system promises no order, and the callers compare two such lists.
    /// Subfolders are not included.
    /// </summary>
    private string[] DataFiles() => [.. Directory.GetFiles(Folder).Select(f => Path.GetFileName(f)!).Order()];

    private void WriteDataFile(string name, KVSave save) => File.WriteAllText(Path.Combine(Folder, name), JSONUtils.ToJson(save));

    /// <summary>
    /// Must run before the game starts. The save names the panel "Only", so tests that switch to
    /// another panel have a known starting point.
    /// </summary>
    private void WriteShippedCache()
    {
        WriteShippedCacheText();
        WriteSave(new KVSave { ABTestPanel = "Only" });
    }

    private void WriteShippedCacheText()
    {
        var settings = ConfigSettings.Load();
        // The text is encrypted with the key and salt of the loaded settings and stored under the
        // cache file's name with an "r" added, where the starting game finds it without a
        // download.
        File.WriteAllBytes(Path.Combine(Folder, settings.ConfigCacheFile + "r"), ConfigCipher.Encrypt(ConfigText, settings.KeyBytes, settings.SaltBytes));
    }
}
