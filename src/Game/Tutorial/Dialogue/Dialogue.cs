namespace Korvessa.Game;

/// <summary>A dialogue of the dialogue text: its id and its lines, in order.</summary>
public sealed record Dialogue(string DialogueID, List<DialogueLineDefinition> Lines);
