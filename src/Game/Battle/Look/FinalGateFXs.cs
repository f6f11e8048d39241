/*
 * Adds the blast's emitters, scorch mark and flying pillars to a gate, then sets them off. For
 * must come first, after the gate's model is built, because it finds the pillars and the rubble by
 * the names EnemyModels gives them. Explode does the swap, the pillars and the missiles at once
 * and only spreads the fire bursts over time.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// The final gate's blast, 2.4 s after it is blown up: what was intact goes, the scorch comes, its pillars
/// fly off like missiles and fire bursts run along the gate one after the other.
/// </summary>
public sealed class FinalGateFXs : Behaviour
{
    public const float FirstBurstDelay = 0.2f;
    public const float BurstStep = 0.2f;
    public const int BurstSystems = 5;

    public ParticleEmitter[] systems = [];
    public ParticleEmitter? FXMissiles;
    public List<SceneObject> ActivateOnExplode = [], DesactivateOnExplode = [];
    public Ejectable[] MissilePart = [];

    /// <summary>The gate's effects, built on it when it has none yet.</summary>
    public static FinalGateFXs For(EnemyUnit gate)
    {
        // Reusing the component keeps a second call from adding another set of emitters and
        // another scorch.
        if (gate.GetComponent<FinalGateFXs>() is { } fx) return fx;
        fx = gate.sceneObject.AddComponent<FinalGateFXs>();
        var width = Math.Max(1, gate.GridSizeX);
        fx.systems = new ParticleEmitter[BurstSystems];
        for (var i = 0; i < BurstSystems; i++)
        {
            var burst = SectionGateFXs.Emitter(gate.transform, "FinalGateFire" + i, 24, 0.7f, 5.5f, 0.55f, new Color(1f, 0.55f + 0.08f * (i % 2), 0.15f), 60f, 1f);
            // Splits the gate's width into equal slots and puts a burst in the middle of each: a
            // width of 5 gives x −2, −1, 0, 1 and 2.
            burst.transform.localPosition = new Vector3(-width / 2f + (i + 0.5f) * width / BurstSystems, 0.6f, 0f);
            burst.endColor = new Color(0.3f, 0.28f, 0.26f, 0f);
            burst.endSizeFactor = 1.8f;
            fx.systems[i] = burst;
        }

        fx.FXMissiles = SectionGateFXs.Emitter(gate.transform, "FinalGateMissiles", 30, 1.2f, 9f, 0.12f, new Color(1f, 0.9f, 0.5f), 35f, width);
        fx.FXMissiles.gravityModifier = 1f;
        var parts = new List<Ejectable>();
        foreach (var name in new[] { "PillarL", "PillarR" })
        {
            // A gate without this pillar simply has one missile fewer. An Ejectable already on the
            // pillar is kept and only its lift changes.
            if (FindPart(gate.transform, name) is not { } pillar) continue;
            var part = pillar.sceneObject.GetComponent<Ejectable>() ?? pillar.sceneObject.AddComponent<Ejectable>();
            part.Lift = 12f;
            parts.Add(part);
        }

        fx.MissilePart = [.. parts];
        if (FindPart(gate.transform, "Broken") is { } rubble) fx.DesactivateOnExplode.Add(rubble.sceneObject);
        var scorch = Shapes.Box(gate.transform, "FinalGateScorch", new Vector3(0f, 0.02f, 0f), new Vector3(width, 0.02f, 1.6f), UnitPalette.Tyre);
        scorch.SetActive(false);
        fx.ActivateOnExplode.Add(scorch);
        return fx;
    }

    public void Explode()
    {
        // The truth tests here and below skip objects that have been destroyed since For collected
        // them.
        foreach (var o in ActivateOnExplode)
        {
            if (o) o.SetActive(true);
        }

        foreach (var o in DesactivateOnExplode)
        {
            if (o) o.SetActive(false);
        }

        foreach (var part in MissilePart)
        {
            if (part) part.Eject();
        }

        FXMissiles?.Play();
        var n = systems.Length;
        if (n == 0) return;
        // Three rounds over the emitters, taking every second one: five give the order 0, 2, 4, 1,
        // 3, so neighbours do not fire in turn. The fifteenth and last burst comes at 3 s.
        for (var i = 0; i < 3 * n; i++)
        {
            var system = systems[2 * i % n];
            // The delays run on unscaled time, so slow motion does not stretch them, and are
            // linked to this component.
            Tweens.Delay(FirstBurstDelay + BurstStep * i, () =>
            {
                if (system) system.Play();
            }, ignoreTimeScale: true).SetLink(this);
        }
    }

    /// <summary>
    /// Searches depth first and returns the first match at any level, or null if there is none.
    /// </summary>
    private static Transform? FindPart(Transform root, string name)
    {
        foreach (var child in root)
        {
            if (child.name == name) return child;
            if (FindPart(child, name) is { } found) return found;
        }

        return null;
    }
}
