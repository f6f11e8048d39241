namespace Korvessa.Game;

/// <summary>What the tutorial file's checks compare the callbacks' arguments with.</summary>
public sealed record TutorialCheckContext(
    int GridColumns,
    int GridRows,
    Func<string, bool> IsCard,
    Func<string, bool> IsPowerUp,
    Func<string, bool> IsItem);
