using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// A reward lying on a cell: currency, a chest, a soldier or a power-up, open or in a box that hides it
/// until tapped. This file holds the looks and the life on the board; Loot.Collect.cs the tap and the payment.
/// </summary>
public partial class Loot : Slottable
{
    public const float ChestScale = 1.7f;
    public const float FlyDuration = 0.75f;
    public const float SquashTime = 0.35f;

    public SceneObject? BoxVisual;
    public MeshFilter? LootMeshTop, LootMeshBase;
    public Mesh? SoldatMeshTop, SoldatMeshBase;
    public Mesh? RandomMeshTop, RandomMeshBase;
    public MeshRenderer? SR;
    public Material? SoldatSprite, RandomSprite;
    public Animator? Anim;
    public ParticleEmitter? ChestFX;
    public SceneObject? SoftCurrencyVisual, HardCurrencyVisual, UpgradeCurrencyVisual, ChestVisual;
    public MeshRenderer? Shadow;
    public ParticleEmitter? DustFX, LootFX;
    public float ChestRotation = -25f;
    public UnitShadow? UnitShadow;
    public LootSave? Save;

    /// <summary>The lid's hinge: it swings open when there is no animator to play "Open".</summary>
    public Transform? LidPivot;

    private bool _clicked;

    // The level save the record lives in, kept so a payment that lands after the board moved on still finds it.
    private LevelSave? _levelSave;

    public RewardDefinition? Reward => Save?.Reward;

    public bool Boxed => Save is { BoxType: not BoxType.None };

    public bool IsCurrency => Reward is { Type: RewardDefinition.RewardType.SoftCurrency or RewardDefinition.RewardType.HardCurrency or RewardDefinition.RewardType.UpgradeCurrency };

    public bool IsChest => Reward is { Type: RewardDefinition.RewardType.Chest };

    public bool IsUnit => Reward is { Type: RewardDefinition.RewardType.Unit };

    public bool IsPowerUp => Reward is { Type: RewardDefinition.RewardType.PowerUp };

    public bool Clicked => _clicked;

    /// <summary>A loot object under the parent, with its look, not yet initialised.</summary>
    public static Loot Create(Transform parent)
    {
        var loot = new SceneObject("Loot", parent).AddComponent<Loot>();
        LootLook.Build(loot);
        return loot;
    }

    public override SlottableSave _slottableSave() => Save!;

    public override void OnBind()
    {
    }

    public override void OnUnbind()
    {
    }

    /// <summary>Attaches the record and takes the box or open look; instant at level binding, with a pop for a fresh drop.</summary>
    public void Init(LootSave save, bool instant)
    {
        Save = save;
        _levelSave = Board?.LevelSave ?? Controller?.CurrentLevelSave;
        MoveTransformToGridPosition();
        // A soldier or a power-up has no open look: it always shows in a box.
        if (Boxed || IsUnit || IsPowerUp) SetInBox();
        else SetVisual(instant);
    }

    public void SetInBox()
    {
        BoxVisual?.SetActive(true);
        if (VisualRoot is { } visual) visual.localRotation = Yaw(ChestRotation);
        var rewarded = Save?.BoxType == BoxType.RV;
        var soldier = !rewarded && IsUnit;
        SetMeshes(soldier ? SoldatMeshTop : RandomMeshTop, soldier ? SoldatMeshBase : RandomMeshBase);
        var picture = rewarded ? RandomSprite : soldier ? SoldatSprite : null;
        if (SR is null) return;
        SR.sceneObject.SetActive(picture is not null);
        if (picture is not null) SR.sharedMaterial = picture;
        foreach (var mark in SR.transform)
            mark.sceneObject.SetActive(mark.name == (rewarded ? "Play" : "Helmet"));
    }

    /// <summary>The open look of a currency or a chest; unless instant it pops in, and a chest jumps.</summary>
    public void SetVisual(bool instant)
    {
        var shown = Reward?.Type switch
        {
            RewardDefinition.RewardType.SoftCurrency => SoftCurrencyVisual,
            RewardDefinition.RewardType.HardCurrency => HardCurrencyVisual,
            RewardDefinition.RewardType.UpgradeCurrency => UpgradeCurrencyVisual,
            RewardDefinition.RewardType.Chest => ChestVisual,
            _ => null,
        };
        if (shown is null) return;
        shown.SetActive(true);
        if (IsChest) ShowChest(shown);
        if (instant) return;

        shown.transform.localScale = new Vector3(0.5f);
        Tweens.Sequence()
            .Append(Tweens.Scale(shown.transform, 1.2f, 0.2f).SetEase(Ease.OutQuad))
            .Append(Tweens.Scale(shown.transform, 1f, 0.2f).SetEase(Ease.InQuad))
            .SetLink(this);
        if (!IsChest || VisualRoot is not { } visual) return;
        Tweens.Sequence()
            .Append(Tweens.LocalMoveY(visual, 1f, 0.4f).SetEase(Ease.OutQuad))
            .Append(Tweens.LocalMoveY(visual, 0f, 0.2f).SetEase(Ease.InQuad))
            .AppendCallback(() => DustFX?.Play())
            .SetLink(this);
    }

    private void ShowChest(SceneObject holder)
    {
        var deck = Controller?.CurrentDeck;
        var id = Reward?.ID ?? "";
        var index = deck?.Chests.FindIndex(c => c?.ID == id) ?? -1;
        var chest = deck is { Chests.Count: > 0 } ? deck.GetChestByID(id) : new ChestDefinition { ID = id };
        var model = LootLook.BuildChest(holder.transform, chest, Math.Max(index, 0));
        model.transform.localScale = new Vector3(ChestScale);
        holder.transform.rotation = Yaw(45f);
        LootFX?.Play();
    }

    private void SetMeshes(Mesh? top, Mesh? bottom)
    {
        if (LootMeshTop is not null && top is not null) LootMeshTop.mesh = top;
        if (LootMeshBase is not null && bottom is not null) LootMeshBase.mesh = bottom;
    }

    /// <summary>Removes the record (unless a payment on its way will), refreshes the unit counter, then unbinds and goes.</summary>
    public override void Destroy()
    {
        if (!_paymentInFlight) MarkCollected();
        UIController.Instance?.RefreshUnitCounter();
        base.Destroy();
    }

    /// <summary>Thrown from the van onto a cell; the record already holds that cell.</summary>
    public void FlyTo(Slot toSlot) => FlyTo(toSlot, VanChestPoint());

    public override void FlyTo(Slot toSlot, Vector3 chestPoint)
    {
        const float d = FlyDuration, s = SquashTime;
        transform.position = chestPoint;
        var visual = VisualRoot ?? transform;
        visual.localPosition = Vector3.Zero;
        Tweens.Sequence()
            .Append(Tweens.LocalMoveY(visual, 3.5f, 0.55f * d).SetEase(Ease.OutQuad))
            .Append(Tweens.LocalMoveY(visual, 0f, 0.45f * d).SetEase(Ease.InQuad))
            .SetLink(this);
        visual.localRotation = Yaw(180f);
        Tweens.LocalRotate(visual, new Vector3(0f, ChestRotation, 0f), d).SetEase(Ease.OutQuad).SetLink(this);
        if (Shadow is { } shadow)
        {
            var flat = shadow.transform.localScale;
            Tweens.Float(0.01f, 0.8f, d, v => shadow.transform.localScale = new Vector3(v, flat.Y, v)).SetEase(Ease.Linear).SetLink(this);
        }

        Tweens.Move(transform, new Vector3(toSlot.X, 0f, toSlot.Z), d).SetEase(Ease.Linear).SetLink(this).OnComplete(() =>
        {
            // A loot tapped in flight has already been opened: a soldier or power-up it spawned may hold the cell now.
            if (!IsBind && !_clicked) BindToGrid();
            DustFX?.Play();
            Squash(visual, s);
        });
    }

    private void Squash(Transform visual, float s)
    {
        Tweens.Sequence()
            .Append(Tweens.Float(1f, 1.2f, s / 2f, v => SetScaleXZ(visual, v)).SetEase(Ease.OutQuad))
            .Append(Tweens.Float(1.2f, 1f, s / 2f, v => SetScaleXZ(visual, v)).SetEase(Ease.InQuad))
            .SetLink(this);
        Tweens.Sequence()
            .Append(Tweens.Float(1f, 0.7f, s / 2f, v => visual.localScale = visual.localScale with { Y = v }).SetEase(Ease.OutQuad))
            .Append(Tweens.Float(0.7f, 1f, 0.8f * s, v => visual.localScale = visual.localScale with { Y = v }).SetEase(Ease.InOutBack))
            .SetLink(this);
    }

    private static void SetScaleXZ(Transform t, float v) => t.localScale = new Vector3(v, t.localScale.Y, v);

    // The crate on the van's roof, where a stashed loot leaves from.
    private static Vector3 VanChestPoint()
    {
        if (Board?.CurrentLevel?.Van is not { } van) return Vector3.Zero;
        var offset = new Vector3(van.GridSizeX / 2f - 0.5f, 1.36f, van.GridSizeZ / 2f - 0.5f - 0.15f * van.GridSizeZ);
        return van.transform.TransformPoint(offset);
    }

    private static Quaternion Yaw(float degrees) => Quaternion.Euler(0f, degrees, 0f);
}
