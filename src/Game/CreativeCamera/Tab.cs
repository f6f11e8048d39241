namespace Korvessa.Game;

/// <summary>The creative camera's tabs.</summary>
public enum Tab
{
    Main = 0,
    Settings = 1,
}
