using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>How the zone shows its faction, its rarity, its gauge and its commander.</summary>
public sealed partial class DropZone
{
    public const float GaugeSize = 64f;
    public const float CommanderScale = 1.6f;

    private bool? _mirrored;

    /// <summary>A zone whose logo stands mirrored (the right side of the board): its gauge fills the other way.</summary>
    public bool Mirrored => _mirrored ?? false;

    // The faction's colour and emblem, the logo of the card's rarity, and the mirrored zone's collider and logo.
    private void Repaint()
    {
        if (LogoRoot is { } logo) _mirrored ??= logo.lossyScale.X < 0f;
        if (_look is { } look)
        {
            var type = _cardToAutomate?.SourceType ?? UpgradableCurrencySource.CurrencySourceType.Wolf;
            look.Paint(_cardToAutomate is null ? DropZoneFactionLook.Neutral : Faction(type), type);
        }

        if (Mirrored)
        {
            if (_collider is { } collider) collider.center = _colliderCentre with { X = -_colliderCentre.X };
            if (FillImage is { } fill) fill.fillClockwise = false;
            if (LogoRoot is { } root) root.localScale = new Vector3(-1f, 1f, 1f);
        }

        var rarity = (int)(_cardToAutomate?.Rarity ?? CardDefinition.RarityLevel.Common);
        for (var i = 0; i < LogoRarities.Length; i++)
        {
            LogoRarities[i].SetActive(i == rarity);
            LogoRarities[i].transform.localScale = new Vector3(DropZoneLook.LogoRarityScale);
        }

        // Without a card the zone has no faction to show: no emblem, no rarity.
        LogoRoot?.sceneObject.SetActive(_cardToAutomate is not null);
    }

    private static DropZoneFactionLook Faction(UpgradableCurrencySource.CurrencySourceType type)
    {
        var visuals = Game?.FactionVisuals ?? DropZoneFactionLook.Defaults();
        var index = (int)type;
        return index >= 0 && index < visuals.Length ? visuals[index] : DropZoneFactionLook.Neutral;
    }

    private void RefreshFill()
    {
        if (FillImage is { } fill) fill.fillAmount = CollectRatio;
    }

    // The gauge hangs over the logo in the overlay, kept on its world point (the zone's UI is world-anchored).
    private void BuildGauge()
    {
        if (UIController.Instance?.BackScreenRoot is not { } parent || _look is null) return;
        DropZoneLook.EnsureGaugeSprites();
        var canvas = UiBuild.Anchored("DropZoneGauge_" + IndexInLevel, parent, Vector2.Zero, new Vector2(GaugeSize), Vector2.Zero);
        UiBuild.Rect(canvas).pivot = new Vector2(0.5f, 0.5f);
        var anchor = canvas.AddComponent<WorldAnchor>();
        anchor.target = _look.GaugeSocket;
        anchor.worldCamera = CameraRig.Instance?.Camera;
        UiBuild.AddImage(UiBuild.Stretched("Disc", canvas.transform), DropZoneLook.GaugeDiscSprite, Color.white);
        var fill = UiBuild.AddImage(UiBuild.Stretched("Fill", canvas.transform), DropZoneLook.GaugeRingSprite, Faction(SourceType).Light);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Radial360;
        fill.fillOrigin = (int)Origin360.Top;
        fill.fillClockwise = !Mirrored;
        FillImage = fill;
        InGameCanvas = canvas;
        canvas.SetActive(false);
    }

    private UpgradableCurrencySource.CurrencySourceType SourceType => _cardToAutomate?.SourceType ?? UpgradableCurrencySource.CurrencySourceType.Wolf;

    // The commander stands by the depot once the zone is automated: a soldier figure whose own behaviour is off,
    // its cap the commander mesh of the card's rarity.
    private void ShowCommander()
    {
        if (!Automated)
        {
            Commander?.sceneObject.SetActive(false);
            return;
        }

        if (Commander is null && !BuildCommander()) return;
        Commander!.sceneObject.SetActive(true);
        Commander.GetComponentInChildren<Animator>()?.Play(CommanderIdleState);
    }

    private bool BuildCommander()
    {
        if (_look is null || BattleField.Current?.SoldierType is not { } data) return false;
        var commander = SoldierFactory.Create(data, _look.CommanderSocket);
        commander.enabled = false;
        commander.sceneObject.name = "Commander";
        commander.transform.localPosition = Vector3.Zero;
        // Facing the camera, a head taller than the troops, so it reads as the zone's commander from above.
        commander.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.9f);
        commander.transform.localScale = new Vector3(CommanderScale);
        var rarity = (int)(_cardToAutomate?.Rarity ?? CardDefinition.RarityLevel.Common);
        if (commander.GetComponentInChildren<Animator>() is { } animator) animator.controller = DropZonePoseLook.Commander;
        if (commander.GetComponentInChildren<UnitRig>()?.Get(RigPart.Head) is { } head)
        {
            var mesh = Game?.GetCommanderByRarity(rarity) ?? Primitives.Get(PrimitiveType.Cube);
            var cap = Shapes.Part(PrimitiveType.Cube, head, "CommanderCap", new Vector3(0f, 0.5f, 0f), new Vector3(1.2f, 0.45f, 1.2f), UnitPalette.Lit(DropZoneLook.RarityColour(rarity)));
            cap.GetComponent<MeshFilter>()!.mesh = mesh;
            foreach (var part in head.sceneObject.GetComponentsInChildren<MeshRenderer>(true))
            {
                if (part.sceneObject.name is "Cap" or "Helmet") part.sceneObject.SetActive(false);
            }
        }

        // Unarmed: no gun points at the camera, and the figure reads as an officer, not one more soldier.
        if (commander.GetComponentInChildren<UnitRig>()?.Get(RigPart.Arms) is { } arms)
        {
            foreach (var child in arms)
            {
                if (child.sceneObject.name.StartsWith("Weapon_", StringComparison.Ordinal)) child.sceneObject.SetActive(false);
            }
        }

        Commander = commander;
        return true;
    }
}
