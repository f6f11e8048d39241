namespace Korvessa.Game;

/// <summary>Offline progress: the gains of an absence, and skipping time for a speed-up reward.</summary>
public sealed partial class GameController
{
    /// <summary>The resume flow after a successful time synchronisation.</summary>
    public void BackToGame()
    {
        // Filled by the offline-progress work.
    }

    /// <summary>Skips <paramref name="seconds"/> of game time and returns the soft currency earned meanwhile (not paid).</summary>
    public HugeNumber FastForward(float seconds) => AdvanceSCGains(seconds);
}
