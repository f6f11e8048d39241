/*
 * Names the kinds of haptic feedback.
 */
namespace Korvessa.Game;

public enum HapticFeedbackType
{
    SelectionChange = 0,
    ImpactLight = 1,
    ImpactMedium = 2,
    ImpactHeavy = 3,
    Success = 4,
    Warning = 5,
    Failure = 6,
    /// <summary>
    /// Not the default: an unset field holds SelectionChange (0).
    /// </summary>
    None = 7,
}
