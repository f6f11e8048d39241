namespace Korvessa.Game;

/// <summary>One character line of a dialogue: who speaks, the animation, the side, and the sentences shown one after another.</summary>
public sealed record DialogueLineDefinition(string CharacterID, string Animation, DialogueLineDefinition.Side CharacterSide, List<string> Sentences)
{
    public enum Side
    {
        Left = 0,
        Right = 1,
    }
}
