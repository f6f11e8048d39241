using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>The zone's timer, its crate and its payouts.</summary>
public sealed partial class DropZone
{
    public const float CommanderWaveFade = 0.2f;
    public const float AutomatedPayDelay = 0.7f;
    public const string PoppingTextFormat = "+{0}";

    private HugeNumber _heldGain = HugeNumber.Zero;

    protected override void Update()
    {
        SaveLiberationOnceClaimed();
        // A zone saved liberated that the balancing has since left without a card earns nothing: no timer, no crate.
        if (_isLevelCleared || !Liberated || _awaitingLiberation || Save is not { } save || _cardToAutomate is null) return;
        save.ElapsedTime += Time.deltaTime;
        if (!_crateIsHere && save.ElapsedTime >= GainInterval - ARRIVAL_DURATION)
        {
            _crateIsHere = true;
            CrateArrival();
        }

        if (Automated && ReadyToCollect) Collect();
        RefreshFill();
    }

    /// <summary>
    /// Starts the next interval and pays the gain: at once for a tap, 0.7 s later for an automated zone
    /// (its commander waves first). A zone not yet ready pays nothing, so taps in one frame pay once.
    /// </summary>
    public void Collect()
    {
        // Frozen at the level's end: the widget's button shows again during the end flow, but pays nothing.
        if (Save is not { } save || !Liberated || !ReadyToCollect || _isLevelCleared) return;
        save.ElapsedTime = 0f;
        RefreshFill();
        if (!Automated)
        {
            CollectAction(true, HugeNumber.Zero);
            return;
        }

        Commander?.GetComponentInChildren<Animator>()?.CrossFade(CommanderWavingState, CommanderWaveFade);
        // The interval restarted already: until the commander's payout the saved state holds the gain, so a quit loses nothing.
        RefreshCacheValues();
        var held = _gain;
        _heldGain += held;
        Game?.HoldGain(held);
        Tweens.Delay(AutomatedPayDelay, () => CollectAction(false, held), ignoreTimeScale: true).SetLink(this);
    }

    /// <summary>The gain of one payout at the zone's level and the card's rarity, times the card's modulator, and the interval.</summary>
    public void RefreshCacheValues()
    {
        if (CurrencySource is not { } source || _cardToAutomate is not { } card || Save is null) return;
        var modulator = Game?.GetModulator(card.ModulatorID, 1) ?? 1;
        _gain = (source.ComputeGain(Save.Level, (int)card.Rarity) * modulator).Rounded;
        _interval = source.GainInterval;
    }

    // The gain is worked out as it is paid: the level or the card may have changed since the widget last asked.
    private void CollectAction(bool manual, HugeNumber held)
    {
        if (!this) return;
        RefreshCacheValues();
        var gain = _gain;
        if (manual)
        {
            Game?.AddSoftCurrency(gain);
        }
        else
        {
            _heldGain -= held;
            Game?.PayHeldGain(held, gain);
        }

        var at = (_crateHolder ?? transform).position;
        var ui = UIController.Instance;
        ui?.ShowPoppingText(string.Format(System.Globalization.CultureInfo.InvariantCulture, PoppingTextFormat, gain), Color.white, at, 0.8f, true);
        if (manual) ui?.FlySoftCurrency((_crate?.transform ?? transform).position, true, null);
        if (Automated) Commander?.GetComponentInChildren<Animator>()?.CrossFade(CommanderIdleState, CommanderWaveFade);
        TutorialManager.Instance?.OnDropZoneCollected(this);
        if (_crate is { } crate) crate.Open(HideCrate);
        else _crateIsHere = false;
    }

    // A zone torn down before its payout (a restart, the next level) lets its hold go: the balance it was for is gone.
    private void ReleaseHeldGain()
    {
        if (_heldGain <= HugeNumber.Zero) return;
        Game?.PayHeldGain(_heldGain, HugeNumber.Zero);
        _heldGain = HugeNumber.Zero;
    }

    private void HideCrate()
    {
        _crateIsHere = false;
        if (_crate is not { } crate) return;
        crate.sceneObject.SetActive(false);
        crate.Outline?.SetActive(false);
        if (crate.Box is { } box) box.transform.localScale = Vector3.One;
    }

    // The crate falls from high up, bounces open and settles: the landing takes exactly ARRIVAL_DURATION.
    private void CrateArrival()
    {
        if (_crate is not { } crate || _crateHolder is not { } holder) return;
        Tweens.Kill(crate.transform);
        crate.Outline?.SetActive(false);
        if (crate.Mesh is { } mesh) mesh.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Mathf.Deg2Rad * SharedRandom.Range(-8f, 8f));
        crate.sceneObject.SetActive(true);
        crate.Anim?.Play(BoxedLootAnimations.IdleCloseState);
        var y = holder.position.Y;
        crate.transform.position = holder.position with { Y = y + DropZoneLook.CrateWaitHeight };
        Tweens.Sequence()
            .Append(Tweens.MoveY(crate.transform, y + 5f, 0.45f).SetEase(Ease.Linear).OnComplete(() => crate.Anim?.Play(BoxedLootAnimations.OpenState)))
            .Append(Tweens.MoveY(crate.transform, y + 0.1f, 1.05f).SetEase(Ease.InOutQuad))
            .OnComplete(() =>
            {
                crate.Outline?.SetActive(true);
                crate.Anim?.Play(BoxedLootAnimations.CloseState);
            })
            .SetLink(crate);
    }

    // A crate already due shows at once (a reload mid-interval); otherwise it waits high above the holder.
    private void SetCrateState()
    {
        _crateIsHere = ReadyToCollect;
        if (_crate is not { } crate || _crateHolder is not { } holder) return;
        crate.sceneObject.SetActive(_crateIsHere);
        crate.Outline?.SetActive(_crateIsHere);
        if (_crateIsHere) crate.Anim?.Play(BoxedLootAnimations.InitState);
        var y = holder.position.Y + (_crateIsHere ? 0.1f : DropZoneLook.CrateWaitHeight);
        crate.transform.position = holder.position with { Y = y };
    }
}
