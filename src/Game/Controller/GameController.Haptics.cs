/*
 * Plays a vibration for a feedback type, as one pulse or a five-step waveform. A request passes
 * the start-up and cooldown test, then the player's haptics setting, before its type picks the
 * pattern.
 */
using Korvessa.Engine;

namespace Korvessa.Game;

public sealed partial class GameController
{
    /// <summary>
    /// Pairs index by index with either amplitude array, so the three must keep the same length:
    /// success runs 13 at 20, 4 at 0, 13 at 50, 4 at 0, 13 at 80.
    /// </summary>
    private static readonly long[] _hapticTimings = [13, 4, 13, 4, 13];
    private static readonly int[] _successAmplitudes = [20, 0, 50, 0, 80];
    private static readonly int[] _failureAmplitudes = [80, 0, 50, 0, 20];

    [ConsoleCommand(Description = "TriggerHaptics TYPE: play that haptic")]
    public void TriggerHaptics(HapticFeedbackType hapticType)
    {
        // A request inside the cooldown is dropped, not queued, and does not restart it.
        if (!_initialized || Time.time - _lastHapticTriggerTime < HapticFilterCooldown) return;
        // The cooldown runs also when the player has switched haptics off.
        _lastHapticTriggerTime = Time.time;
        if (_save is not { HapticsActive: true }) return;
        switch (hapticType)
        {
            case HapticFeedbackType.SelectionChange:
                AndroidTriggerHaptics.CreateOneShot(13, 20);
                break;
            case HapticFeedbackType.ImpactLight:
                AndroidTriggerHaptics.CreateOneShot(13, 30);
                break;
            case HapticFeedbackType.ImpactMedium:
                AndroidTriggerHaptics.CreateOneShot(13, 50);
                break;
            case HapticFeedbackType.ImpactHeavy:
                AndroidTriggerHaptics.CreateOneShot(13, 80);
                break;
            case HapticFeedbackType.Success:
                AndroidTriggerHaptics.CreateWaveform(_hapticTimings, _successAmplitudes, -1);
                break;
            case HapticFeedbackType.Warning:
                AndroidTriggerHaptics.CreateOneShot(13, 100);
                break;
            case HapticFeedbackType.Failure:
                AndroidTriggerHaptics.CreateWaveform(_hapticTimings, _failureAmplitudes, -1);
                break;
            // Needs its own case: the default would play a pulse.
            case HapticFeedbackType.None:
                break;
            default:
                AndroidTriggerHaptics.CreateOneShot(13);
                break;
        }
    }
}
