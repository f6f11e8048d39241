namespace Korvessa.Game;

// The automatic hints: between steps, the hand points at the most useful action of the moment.
public sealed partial class TutorialManager
{
    private bool _hintsOff;

    /// <summary>Called every frame by the manager's update.</summary>
    private void UpdateHints()
    {
        if (_hintsOff) return;
    }
}
