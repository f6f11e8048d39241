namespace Korvessa.Game;

/// <summary>What every pipeline event carries from the saved state: the A/B panel and the session index.</summary>
public readonly record struct TrackingSaveContext(string Panel, int SessionIndex)
{
    /// <summary>A fresh saved state's values.</summary>
    public static TrackingSaveContext Default => new("NotSet", 0);
}
