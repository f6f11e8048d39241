using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>The 3D chest shown when a chest is presented or opened.</summary>
public sealed class Chest : Behaviour
{
    private Animator? _animator;
    private ParticleEmitter? _fx;

    /// <summary>Hidden in preview booths.</summary>
    public SceneObject? Outline;

    public string OpeningAnimName = "Open";
    public Action? OnFXSpawn;
    public float OpeningDuration = 0.5f;

    protected override void Awake()
    {
        _animator = GetComponentInChildren<Animator>(true);
        _fx = GetComponentInChildren<ParticleEmitter>(true);
    }

    /// <summary>Faces the booth camera from the booth's origin; the animator is off while it is placed.</summary>
    public void SetPositionForBooth()
    {
        if (Exists(_animator)) _animator.enabled = false;
        transform.localPosition = Vector3.Zero;
        transform.localRotation = Quaternion.Euler(0, 180, 0);
        if (Exists(_animator)) _animator.enabled = true;
    }

    public void PlayAnim(string animName)
    {
        if (Exists(_animator)) _animator.Play(animName);
    }

    public void PlayFX()
    {
        if (Exists(_fx)) _fx.Play();
        OnFXSpawn?.Invoke();
    }
}
