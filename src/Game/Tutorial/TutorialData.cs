namespace Korvessa.Game;

/// <summary>
/// The tutorial's designer data (resources "Tutorial/TutorialManager"): the steps, the end event and the
/// last level of the hints. A file without steps and without an end event is a game without a tutorial.
/// </summary>
public sealed class TutorialData : IDesignerAsset
{
    public string? EndTutoEvent;
    public int HintUntilLevel = 4;
    public List<TutoEvent> TutoEvents = [];

    public void Validate(DesignerValidation v)
    {
    }
}
