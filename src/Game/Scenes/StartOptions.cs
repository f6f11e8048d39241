namespace Korvessa.Game;

/// <summary>
/// What the program hands the boot: the start-up choices the game itself needs. The boot passes
/// each one down to the part that uses it; nothing else in the game reads the command line.
/// </summary>
public sealed record StartOptions
{
    /// <summary>Address of the remote configuration, in place of the one in its settings.</summary>
    public string? ConfigUrl { get; init; }

    /// <summary>Answer "in Europe" from the region check, whatever the environment and settings say.</summary>
    public bool InEurope { get; init; }

    /// <summary>Trust the machine's clock instead of asking web sites for the time.</summary>
    public bool UseMachineTime { get; init; }

    /// <summary>The program was started by a tap on a notification: the latest one gone off is reported as the one tapped.</summary>
    public bool OpenedFromNotification { get; init; }
}
