namespace Korvessa.Game;

/// <summary>One designer step: the event id that runs it, its dialogue, its camera shot and its callbacks.</summary>
public sealed record TutoEvent
{
    public string EventID { get; init; } = "";
    public string DialogueID { get; init; } = "";
    public CameraShot? CameraShot { get; init; }
    public TutoCallback TutoCallback { get; init; } = new();
}
