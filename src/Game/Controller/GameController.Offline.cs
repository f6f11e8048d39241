using System.Globalization;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>Offline progress: the gains of an absence, and skipping time for a speed-up reward.</summary>
public sealed partial class GameController
{
    /// <summary>The longest battle a fast-forward simulates, in seconds.</summary>
    public const float MaxFastForwardBattleSeconds = 172800f;

    // Set from a successful sync until the resume flow has run: a save meanwhile must not move the
    // saved time, which is where the absence starts.
    private bool _resumeFlowPending;

    /// <summary>The resume flow after a successful time synchronisation; runs once the controller is initialised.</summary>
    public void BackToGame()
    {
        if (_resumeFlowPending) return;
        _resumeFlowPending = true;
        WaitForInitializationAndDo(() =>
        {
            _resumeFlowPending = false;
            ResumeFlow();
        });
    }

    private void ResumeFlow()
    {
        if (!_initialized || _save is null || _save.SaveTime == DateTime.MinValue || TutorialManager.InTuto) return;
        if (InternetTime.Instance?.GetInternetTime() is not { } now)
        {
            Log.Warning("Attempt back to game, time is not synched");
            return;
        }

        // Both in universal time: a change of time zone or daylight saving is no absence.
        var seconds = (float)(now - _save.SaveTime.ToUniversalTime()).TotalSeconds;
        // A saved time in the future (a clock that went back) gives nothing and keeps the saved time.
        if (seconds < 0) return;
        _save.SaveTime = now;
        if (seconds <= MinSecondsBeforeShowingWelcomeBackPopUp) return;

        var gains = AdvanceSCGains(seconds);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Elapsed time {0} seconds. Gains {1}", seconds, gains));
        SimulateAbsence(Math.Min(seconds, MaxElapsedTimeSeconds), seconds);
        // The absence's run leaves predictions counted from when the player left: predict again from now.
        RefreshBattleAfterSkip();
        OpenWelcomeBack(seconds, gains);
    }

    /// <summary>Skips <paramref name="seconds"/> of game time and returns the soft currency earned meanwhile (not paid).</summary>
    public HugeNumber FastForward(float seconds)
    {
        var gains = AdvanceSCGains(seconds);
        SimulateAbsence(Math.Min(seconds, MaxFastForwardBattleSeconds), seconds);
        if (CurrentCampaignDefinition is { } campaign && CurrentLevelSave is { } level) campaign.UnitDropsSupply.FastForward(level.DropsSupply, seconds);
        RefreshBattleAfterSkip();
        return gains;
    }

    private void RefreshBattleAfterSkip()
    {
        if (CurrentBattleField is not { } board) return;
        board.RefreshUnitsTargeting();
        board.ResimulateInGameBattle();
    }

    [ConsoleCommand(Description = "Open the welcome back popup for an absence of elapsed seconds")]
    public void ShowWelcomeBack(float elapsed)
    {
        if (!float.IsFinite(elapsed) || elapsed < 0)
        {
            Log.Warning("ShowWelcomeBack needs a number of seconds of 0 or more, not " + elapsed.ToString(CultureInfo.InvariantCulture));
            return;
        }

        OpenWelcomeBack(elapsed, AdvanceSCGains(elapsed));
    }

    // The battle over the absence, committed to the board. A failing simulation costs the prediction,
    // never the gains shown next.
    private void SimulateAbsence(float maxTime, float extrapolateTime)
    {
        if (CurrentBattleField is not { } board) return;
        try
        {
            // A simulator of its own: the board's stays with the in-game predictions.
            new BattleSimulator(board).Simulate(maxTime, extrapolateTime, true, false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("The battle over the absence could not be simulated: " + e);
        }
    }

    // The popup holds the gain while it is shown and pays it when closed; without one it is paid at once.
    private void OpenWelcomeBack(float seconds, HugeNumber gains)
    {
        if (UIController.Instance?.PopUpWelcomeBack is { } popup)
        {
            popup.Open(seconds, gains);
            return;
        }

        if (gains > HugeNumber.Zero) AddSoftCurrency(gains);
        RequireSave(true);
    }
}
