namespace Korvessa.Game;

/// <summary>How far the game trusts its clock.</summary>
public enum SyncState
{
    OutOfSync = 0,
    InSync = 1,
    // The application was paused while an ad was showing: the absence is not measured.
    Incertain = 2,
}
