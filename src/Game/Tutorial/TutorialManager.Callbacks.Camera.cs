using Korvessa.Engine;

namespace Korvessa.Game;

// Step callbacks that frame the board and hold the player's scrolling.
public sealed partial class TutorialManager
{
    public const float ScrollPositionSeconds = 0.5f;

    public void ResetGameplayCameraPresetOffset()
    {
        if (CallbackController is { } controller) CameraRig.Instance?.SetCameraPreset(controller.GamePreset, 1f, Ease.OutQuad, true);
    }

    public void LockScrolling(bool locked) => CallbackLevelSave?.LockScrolling = locked;

    public void SetScrollPositionAndLockScrolling(float z)
    {
        if (CallbackLevelSave is not { } level || CallbackController is not { } controller) return;
        level.LockScrolling = true;
        var from = controller.CameraFrontLineTarget?.localPosition.Z ?? z;
        // Tied to the level: the next level's framing is not dragged back to this one's scroll position.
        var link = CallbackBoard?.CurrentLevel is { } shown && shown ? shown.sceneObject : sceneObject;
        Tweens.Float(from, z, ScrollPositionSeconds, value => CallbackController?.SetCamFrontLineTargetZ(value)).SetLink(link);
    }
}
