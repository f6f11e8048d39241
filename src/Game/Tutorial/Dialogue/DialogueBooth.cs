using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>The stage of the speaking character, on the booth layer, filmed by its own camera into the dialogue's image.</summary>
public sealed class DialogueBooth : Behaviour
{
    public const int AnimationLayer = 0;
    public const float TransitionShare = 0.1f;

    public Transform? CharacterSpot;
    public Camera? BoothCamera;
    private SceneObject? _curCharacter;

    /// <summary>The character standing in the booth, if any.</summary>
    public SceneObject? CurrentCharacter => _curCharacter ? _curCharacter : null;

    /// <summary>Replaces the character with a copy of <paramref name="model"/>, standing on the spot, on the booth layer.</summary>
    public void SpawnCharacter(Template model)
    {
        ClearCharacter();
        var character = model.Instantiate(CharacterSpot ?? transform);
        character.transform.localPosition = Vector3.Zero;
        character.transform.localRotation = Quaternion.Identity;
        character.SetLayerRecursively(BoothBase.PHOTOBOOTH_LAYER_INT);
        _curCharacter = character;
    }

    /// <summary>Destroys the character, at once: the next one may be spawned in the same frame and must stand alone.</summary>
    public void ClearCharacter()
    {
        if (_curCharacter) DestroyImmediate(_curCharacter);
        _curCharacter = null;
    }

    /// <summary>Cross-fades the character to that state of its base layer over a tenth of the state's length.</summary>
    public void SetCharacterAnimation(string animation)
    {
        if (CurrentCharacter?.GetComponentInChildren<Animator>(true) is not { } animator) return;
        var state = animator.controller is { } controller && controller.Layers.Count > AnimationLayer ? controller.Layers[AnimationLayer].Find(animation) : null;
        animator.CrossFade(animation, TransitionShare * (state?.length ?? 0f), AnimationLayer);
    }

    // The hierarchy is being switched off around it: the character goes at the end of the frame.
    protected override void OnDisable()
    {
        if (_curCharacter) Destroy(_curCharacter);
        _curCharacter = null;
    }
}
