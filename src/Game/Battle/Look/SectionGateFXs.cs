using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// A section barricade's own effects: dust when it collapses, a blast when the advance blows it up. Built
/// on the barricade the first time it is asked for, from particle emitters along the barricade's width.
/// </summary>
public sealed class SectionGateFXs : Behaviour
{
    public const string DestroyedState = "Destroyed";
    public const string DestroyingState = "Destroying";
    public const string ExplodingState = "Exploding";

    public ParticleEmitter? Dust;
    public ParticleEmitter? Explosion;
    public Animator? SectionAnimator;
    public bool DisableAnimatorOnExplosion;

    /// <summary>The barricade's effects, built on it when it has none yet.</summary>
    public static SectionGateFXs For(EnemyUnit barricade)
    {
        if (barricade.GetComponent<SectionGateFXs>() is { } fx) return fx;
        fx = barricade.sceneObject.AddComponent<SectionGateFXs>();
        var width = Math.Max(1, barricade.GridSizeX);
        fx.Dust = Emitter(barricade.transform, "GateDust", 14 * width, 1f, 1.6f, 0.5f, new Color(0.78f, 0.7f, 0.52f, 0.75f), 80f, width);
        fx.Dust.gravityModifier = -0.02f;
        fx.Dust.endSizeFactor = 2f;
        fx.Explosion = Emitter(barricade.transform, "GateBlast", 16 * width, 0.6f, 5f, 0.45f, new Color(1f, 0.62f, 0.18f), 70f, width);
        fx.Explosion.endColor = new Color(0.35f, 0.3f, 0.28f, 0f);
        fx.Explosion.gravityModifier = 0.4f;
        fx.SectionAnimator = barricade.Animator;
        fx.DisableAnimatorOnExplosion = barricade.Animator is null;
        return fx;
    }

    /// <summary>The barricade breaks: dust unless it was loaded broken, then its broken pose.</summary>
    public void Destroy(bool instant)
    {
        if (!instant) Dust?.Play();
        Play(instant ? DestroyedState : DestroyingState);
    }

    /// <summary>The advance blows the broken barricade up.</summary>
    public void Explode()
    {
        Explosion?.Play();
        if (DisableAnimatorOnExplosion)
        {
            if (SectionAnimator is not null) SectionAnimator.enabled = false;
            return;
        }

        Play(ExplodingState);
    }

    private void Play(string state)
    {
        if (SectionAnimator is { } animator && animator.HasState(0, state)) animator.Play(state, 0);
    }

    // The emitters lie along the barricade's width, centred on its footprint, throwing upwards.
    internal static ParticleEmitter Emitter(Transform parent, string name, int count, float lifetime, float speed, float size, Color start, float cone, float width)
    {
        var go = new SceneObject(name, parent);
        go.transform.localPosition = new Vector3(0f, 0.3f, 0f);
        go.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        go.transform.localScale = new Vector3(width, 1f, 1f);
        return BattleEffects.OneShotEmitter(go, count, lifetime, speed, size, start, cone);
    }
}
