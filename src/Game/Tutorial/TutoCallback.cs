namespace Korvessa.Game;

/// <summary>A step's callbacks: calls by name with the constant argument the designer typed, run in list order.</summary>
public sealed class TutoCallback : List<TutoCallbackEntry>
{
    public void Invoke(TutorialManager manager)
    {
        foreach (var entry in this) TutorialCallbacks.Run(manager, entry);
    }
}
