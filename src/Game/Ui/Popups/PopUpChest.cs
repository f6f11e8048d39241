/*
 * Plays a chest opening as a chain of timed steps that taps can hurry along. Open grants the
 * rewards, then Show resets the flags, borrows a booth from BoothManager, builds one tile per
 * reward and starts the arrival. OnPopUpChestClicked moves the show on: it finishes skippable
 * waits, opens the chest, delivers tiles through TryDeliverReward and finally closes. Close undoes
 * what Show set up, answers the caller and starts the next waiting chest. Each delay and movement
 * goes through Track, so Close can stop them all.
 */
using System.Globalization;
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// Opens a chest: it drops in, a tap opens it, each tap reveals the next reward, then all of them are laid
/// out in a recap and a last tap closes. The rewards are the player's the moment the popup opens; the rest
/// is their show, so closing at any moment loses nothing and still answers the caller.
/// </summary>
public sealed class PopUpChest : PopUp
{
    public const int ChestResolution = 512;
    public const string BurstClip = "UI_Burst";
    /// <summary>
    /// Arrival times count from the same start: dust at 0.3 s, the bounce done at 0.9 s, taps
    /// accepted at 1 s. ReadyDelay has to stay above ArrivalDuration if the chest is to land before
    /// the prompt shows.
    /// </summary>
    public const float DustDelay = 0.3f, ArrivalDuration = 0.9f, ArrivalBounce = 1.2f, ReadyDelay = 1f;
    /// <summary>
    /// Shrinking runs from 0 to 0.3 s and lowering from 0.1 to 0.4 s, so the lowering ends last and
    /// is the one that carries the completion callback.
    /// </summary>
    public const float OpenedScale = 0.6f, ShrinkDuration = 0.3f, LowerDelay = 0.1f, LowerDuration = 0.3f;
    /// <summary>
    /// ShineDelay equals SlideDuration, so a card shines as its slide ends. The last tile leaves at
    /// 0.1 s and is gone at 0.3 s, just when RecapMoveDelay collects the tiles.
    /// </summary>
    public const float SlideDuration = 0.2f, LastTileDelay = 0.1f, ShineDelay = 0.2f;
    public const float DefaultOpeningDuration = 0.5f;
    /// <summary>
    /// From the start of the recap, tiles are moved at 0.3 s, shown at 0.3 + 0.1 = 0.4 s, and the
    /// closing tap is accepted at 0.3 + 0.4 = 0.7 s.
    /// </summary>
    public const float RecapTitleFade = 0.4f, RecapMoveDelay = 0.3f, RecapShowDelay = 0.1f, RecapQuitDelay = 0.4f;

    public Text? _titleText;
    public RawImage? _chesTexture;
    public RectTransform? _chestPlaceHolder;
    public RectTransform? _chestArrivalSpawn, _chestUpperPosition, _chestLowerPosition;
    public SceneObject? _rewardCount;
    public Text? _rewardCountText;
    public CardSparkles? _uiFXs;
    public UIParticleDroplets? _uiDroplets;
    public Animator? _uiChestAnim;
    public SceneObject? _tapToOpen;
    public Transform? _cardsRoot;
    public RectTransform? _rewardCardsSpawn, _rewardCardsCemetery;
    public Image? UIGlow;
    public SceneObject? _recapCardRoot;
    public Text? _recapTitle;
    public UIParticleDroplets? _dustFX;
    /// <summary>
    /// Stages of the show. The first two stay true once reached, so the code tests the later stages
    /// first; _canDeliverReward is true only between the chest settling and the recap.
    /// </summary>
    private bool _canOpenChest, _chestOpened, _canDeliverReward, _canQuit;
    /// <summary>
    /// Counts the tiles already brought in, which also makes it the index of the next one in
    /// _rewardCards.
    /// </summary>
    private int _lastRewardDelivered;
    private List<RewardDefinition> _rewards = [];
    /// <summary>
    /// One tile per entry of _rewards, in the same order. Close empties it, so Show can simply
    /// append.
    /// </summary>
    private readonly List<SceneObject> _rewardCards = [];
    /// <summary>
    /// Borrowed from BoothManager and given back by ReleaseBooth; null while no booth is held.
    /// </summary>
    private (RenderTexture Texture, ChestBooth Booth)? _chestBooth;
    private Action? _onCloseCallback;
    /// <summary>
    /// The subset of _sequenceTweens that a tap may finish early: the arrival and the wait for the
    /// opening animation. Settling, slides and recap are left out, so a tap can't skip those.
    /// </summary>
    private readonly List<Tween> _cancellableTweens = [];

    // Every tween of one opening, so a close in the middle leaves none to act on a later opening.
    private readonly List<Tween> _sequenceTweens = [];

    // Chests handed over while one is showing: already granted, shown in turn.
    private readonly Queue<(ChestDefinition Chest, List<RewardDefinition> Rewards, Action? Callback)> _waiting = new();

    /// <summary>
    /// Close leaves this list in place, so it still describes the last chest until another is
    /// shown.
    /// </summary>
    public IReadOnlyList<RewardDefinition> Rewards => _rewards;

    public IReadOnlyList<SceneObject> RewardCards => _rewardCards;

    public int LastRewardDelivered => _lastRewardDelivered;

    public bool CanOpenChest => _canOpenChest;

    public bool ChestOpened => _chestOpened;

    public bool CanDeliverReward => _canDeliverReward;

    public bool CanQuit => _canQuit;

    public (RenderTexture Texture, ChestBooth Booth)? ChestBooth => _chestBooth;

    /// <summary>The chests granted and waiting for this one to close.</summary>
    public int WaitingCount => _waiting.Count;

    /// <summary>Grants the chest's rewards now and shows them; a chest arriving while another shows waits its turn.</summary>
    public void Open(ChestDefinition chest, Action? onCloseCallback) =>
        Open(chest, GameController.Instance?.GetChestReward(chest) ?? [], onCloseCallback);

    /// <summary>Grants the given content of the chest now and shows it, as <see cref="Open(ChestDefinition, Action?)"/> does.</summary>
    public void Open(ChestDefinition chest, List<RewardDefinition> rewards, Action? onCloseCallback)
    {
        // The rewards are granted at once even though the chest is shown later, so ShowNextWaiting
        // must not grant them again.
        if (IsOpened)
        {
            Grant(rewards);
            _waiting.Enqueue((chest, rewards.FindAll(ChestCanHold), onCloseCallback));
            return;
        }

        UIGlow?.sceneObject.SetActive(false);
        sceneObject.SetActive(true);
        _onCloseCallback = onCloseCallback;
        // AddRewards reads this field, so the full list goes in first. Granting it whole lets
        // Grant log the kinds it skips before the filter below removes them from the show.
        _rewards = rewards;
        AddRewards();
        // A reward left out is not shown as given.
        _rewards = rewards.FindAll(ChestCanHold);
        Show(chest);
    }

    /// <summary>Grants the rewards of the chest being opened.</summary>
    public void AddRewards() => Grant(_rewards);

    /// <summary>
    /// Grants a chest's rewards and asks for an important save. The balances are written directly; the header
    /// hears of them when the popup closes. A kind no chest can hold is skipped and logged.
    /// </summary>
    public static void Grant(IEnumerable<RewardDefinition> rewards)
    {
        // With no controller there is nothing to credit, and no save is asked for.
        if (GameController.Instance is not { } controller) return;
        foreach (var reward in rewards)
        {
            switch (reward.Type)
            {
                case RewardDefinition.RewardType.Card:
                    // A card without an ID is passed on as an empty string, not skipped.
                    controller.GainCard(reward.ID ?? "", reward.Amount.ToLossyInt());
                    break;
                case RewardDefinition.RewardType.HardCurrency:
                    // A missing save drops only this reward; the loop goes on with the rest.
                    if (controller.GetSave() is { } save) save.HardCurrencyBalance += reward.Amount.ToLossyInt();
                    break;
                case RewardDefinition.RewardType.UpgradeCurrency:
                    if (controller.CurrentProgressionSave is { } progression) progression.UpgradeCurrencyBalance += reward.Amount.ToLossyLong();
                    break;
                case RewardDefinition.RewardType.SoftCurrency:
                case RewardDefinition.RewardType.PowerUp:
                    break;
                default:
                    // A chest roll never gives these; one that does (scripted content) must not lose the rest.
                    Log.Error("A chest cannot grant a " + reward.Type + " reward: it is skipped");
                    break;
            }
        }

        // One request after the loop covers the whole chest, instead of one for each reward.
        controller.RequireSave(true);
    }

    /// <summary>
    /// Lists the same kinds as the named cases of the switch in Grant. A kind added to one has to
    /// be added to the other, or it would be granted without a tile or shown after being logged as
    /// skipped.
    /// </summary>
    private static bool ChestCanHold(RewardDefinition reward) => reward.Type is RewardDefinition.RewardType.Card
        or RewardDefinition.RewardType.HardCurrency or RewardDefinition.RewardType.UpgradeCurrency
        or RewardDefinition.RewardType.SoftCurrency or RewardDefinition.RewardType.PowerUp;

    /// <summary>
    /// Expects _rewards to be filtered and already granted, and _rewardCards to be empty. Both a
    /// fresh opening and a waiting chest come through here, so whatever the previous show changed
    /// has to be reset here or in Close.
    /// </summary>
    private void Show(ChestDefinition chest)
    {
        _canOpenChest = _chestOpened = _canDeliverReward = _canQuit = false;
        _lastRewardDelivered = 0;
        if (_titleText is not null)
        {
            _titleText.text = chest.DisplayName;
            _titleText.sceneObject.SetActive(true);
        }

        _uiFXs?.Stop();
        _chestBooth = BoothManager.Instance?.GetBoothAndTexture(chest, ChestResolution);
        // The burst effects wait for the chest model's own event, not for a timer. ReleaseBooth
        // removes this handler; otherwise the model would keep calling into the popup after its
        // booth went back.
        if (_chestBooth?.Booth.Item is { } model) model.OnFXSpawn += OnChestFXSpawn;

        Haptic();
        if (_chesTexture is not null)
        {
            _chesTexture.texture = _chestBooth?.Texture;
            // Without a booth the image is switched off, as a RawImage with no texture would draw
            // a plain rectangle.
            _chesTexture.enabled = _chestBooth is not null;
        }

        if (_chestPlaceHolder is not null)
        {
            // Puts the chest back at its starting point and full size, since the previous show
            // left it lowered and shrunk to 0.6.
            if (_chestArrivalSpawn is not null) _chestPlaceHolder.position = _chestArrivalSpawn.position;
            _chestPlaceHolder.localScale = Vector3.One;
        }

        _rewardCount?.SetActive(false);
        if (_rewardCountText is not null) _rewardCountText.text = _rewards.Count.ToString(CultureInfo.CurrentCulture);
        _tapToOpen?.SetActive(false);
        _recapCardRoot?.SetActive(false);
        if (_recapTitle is not null) _recapTitle.color = Color.white.WithAlpha(0f);

        // Tiles are made up front and wait at the spawn point, so delivering one only has to slide
        // it in.
        foreach (var reward in _rewards) _rewardCards.Add(CreateTile(reward).sceneObject);
        StartArrival();
    }

    /// <summary>
    /// Always returns a tile: the card's own, else a general reward card, else a bare RewardCard
    /// object when there is no UI controller or it makes none.
    /// </summary>
    private Behaviour CreateTile(RewardDefinition reward)
    {
        var ui = UIController.Instance;
        var parent = _cardsRoot ?? transform;
        Behaviour? tile = null;
        if (reward.Type == RewardDefinition.RewardType.Card && ui?.CreateCardUI(reward.ID ?? "", parent, false, false) is { } card)
        {
            card.SetGain(reward.Amount.ToLossyInt());
            tile = card;
        }

        // A card the deck lacks still gets a tile, so every reward keeps its place in the show.
        tile ??= ui?.CreateRewardCard(reward, parent) ?? (Behaviour)new SceneObject("RewardCard", parent).AddComponent<RewardCard>();
        var rect = UIObjects.RectTransformOf(tile.sceneObject);
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0.5f);
        if (_rewardCardsSpawn is not null) rect.position = _rewardCardsSpawn.position;
        return tile;
    }

    /// <summary>
    /// Starts three tweens side by side. A tap at 0.5 s finds the dust already played, snaps the
    /// chest into place and runs the ready callback, so that same tap goes on to open the chest.
    /// </summary>
    private void StartArrival()
    {
        _cancellableTweens.Add(Track(Tweens.Delay(DustDelay, () =>
        {
            _dustFX?.Play();
            Haptic();
        }, ignoreTimeScale: true)));
        if (_chestPlaceHolder is not null && _chestUpperPosition is not null)
            _cancellableTweens.Add(Track(Tweens.MoveY(_chestPlaceHolder, _chestUpperPosition.position.Y, ArrivalDuration).SetEase(Ease.OutBounce, ArrivalBounce)));
        _cancellableTweens.Add(Track(Tweens.Delay(ReadyDelay, () =>
        {
            _tapToOpen?.SetActive(true);
            _canOpenChest = true;
        }, ignoreTimeScale: true)));
    }

    private void OnChestFXSpawn()
    {
        // Stopped before playing so that a second event restarts the sparkles from the beginning.
        if (_uiFXs is not null)
        {
            _uiFXs.Stop();
            _uiFXs.Play();
        }

        _uiDroplets?.Play();
        if (_uiChestAnim is not null)
        {
            _uiChestAnim.sceneObject.SetActive(true);
            _uiChestAnim.Play(BurstClip);
        }
    }

    /// <summary>A tap anywhere: ends the wait in progress, then closes, reveals the next reward or opens the chest.</summary>
    public void OnPopUpChestClicked()
    {
        // Works on a copy with the list already emptied, because completing a tween runs its
        // callback, and a callback that added to the list would break the loop.
        var pending = _cancellableTweens.ToArray();
        _cancellableTweens.Clear();
        foreach (var tween in pending)
        {
            if (tween.IsActive) tween.Complete();
        }

        // The latest stage is tested first because the earlier flags remain true. This runs after
        // the waits are completed, so it sees any flag their callbacks have just set.
        if (_canQuit) Close();
        else if (_chestOpened) TryDeliverReward();
        else if (_canOpenChest)
        {
            // Set before the animation, so the next tap can't start the opening twice. Until the
            // chest has settled, such a tap reaches TryDeliverReward, which ignores it.
            _chestOpened = true;
            ChestOpeningAnimation();
        }
    }

    public void OpenChest() => ChestOpeningAnimation();

    public void ChestOpeningAnimation()
    {
        _tapToOpen?.SetActive(false);
        _titleText?.sceneObject.SetActive(false);
        _chestBooth?.Booth.PlayOpenAnim();
        // The chest model decides how long its opening takes; 0.5 s is used when there is no booth
        // or no model.
        var duration = _chestBooth?.Booth.Item?.OpeningDuration ?? DefaultOpeningDuration;
        _cancellableTweens.Add(Track(Tweens.Delay(duration, SettleOpenedChest, ignoreTimeScale: true)));
    }

    // The opened chest shrinks and goes down, out of the rewards' way; then the first reward comes.
    private void SettleOpenedChest()
    {
        // Without both positions there is nothing to animate, but the show must still reach the
        // first reward.
        if (_chestPlaceHolder is null || _chestLowerPosition is null)
        {
            OnChestSettled();
            return;
        }

        Track(Tweens.Scale(_chestPlaceHolder, OpenedScale, ShrinkDuration).SetEase(Ease.Linear));
        Track(Tweens.Move(_chestPlaceHolder, _chestLowerPosition.position, LowerDuration).SetDelay(LowerDelay).SetEase(Ease.InQuad).OnComplete(OnChestSettled));
    }

    private void OnChestSettled()
    {
        // Already true after a tap, but not when OpenChest or ChestOpeningAnimation was called
        // directly.
        _chestOpened = true;
        _rewardCount?.SetActive(true);
        _canDeliverReward = true;
        TryDeliverReward();
    }

    /// <summary>
    /// Sends the previous tile away and brings in the next. With three rewards, the call from
    /// OnChestSettled shows the first and the counter reads 2, two taps bring it to 1 and 0, and a
    /// third tap starts the recap. An empty chest goes to the recap on the first call.
    /// </summary>
    public void TryDeliverReward()
    {
        if (!_canDeliverReward) return;
        var delivered = _lastRewardDelivered;
        var count = _rewardCards.Count;
        if (delivered >= count)
        {
            if (delivered > 0) ToCemetery(_rewardCards[delivered - 1]).SetDelay(LastTileDelay).OnComplete(Haptic);
            DisplayRecapScreen();
            // Makes further taps do nothing until _canQuit is set; otherwise each would start the
            // recap again.
            _canDeliverReward = false;
            return;
        }

        if (delivered > 0) ToCemetery(_rewardCards[delivered - 1]);
        var tile = _rewardCards[delivered];
        // Only rarities above Rare shine. The card is checked again when the delay ends because it
        // may have been destroyed by then.
        if (tile.GetComponent<CardUI>() is { Card.Rarity: > CardDefinition.RarityLevel.Rare } card)
            Track(Tweens.Delay(ShineDelay, () =>
            {
                if (Exists(card)) card.ShineCardInChest();
            }, ignoreTimeScale: true));
        var rect = UIObjects.RectTransformOf(tile);
        Track(Tweens.Float(() => rect.anchoredPosition.X, x => rect.anchoredPosition = rect.anchoredPosition with { X = x }, 0f, SlideDuration), tile);
        _lastRewardDelivered = delivered + 1;
        if (_rewardCountText is not null) _rewardCountText.text = (count - delivered - 1).ToString(CultureInfo.CurrentCulture);
    }

    private Tween ToCemetery(SceneObject tile)
    {
        // Without a cemetery marker the tile travels 2000 units to the left of where it stands.
        var x = _rewardCardsCemetery?.position.X ?? tile.transform.position.X - 2000f;
        return Track(Tweens.MoveX(tile.transform, x, SlideDuration).SetEase(Ease.InQuad), tile);
    }

    public void DisplayRecapScreen()
    {
        _rewardCount?.SetActive(false);
        if (_recapTitle is { } title)
        {
            title.color = Color.white.WithAlpha(title.color.a);
            Track(Tweens.Alpha(() => title.color, c => title.color = c, 1f, RecapTitleFade));
        }

        Track(Tweens.Delay(RecapMoveDelay, MoveTilesToRecap, ignoreTimeScale: true));
        // Timed apart from the tile move, so the popup can still be closed when there is no recap
        // root.
        Track(Tweens.Delay(RecapMoveDelay + RecapQuitDelay, () => _canQuit = true, ignoreTimeScale: true));
    }

    private void MoveTilesToRecap()
    {
        if (_recapCardRoot is not { } recap) return;
        foreach (var tile in _rewardCards)
        {
            if (!Exists(tile)) continue;
            // Stops a slide still running on this tile, which would otherwise drag it out of its
            // place in the recap.
            Tweens.Kill(tile.transform);
            tile.transform.SetParent(recap.transform, false);
            tile.transform.localScale = Vector3.One;
        }

        Track(Tweens.Delay(RecapShowDelay, () =>
        {
            recap.SetActive(true);
            // The layout is computed once the recap is active, so the tiles stand in their places
            // as soon as they appear.
            LayoutRebuilder.ForceRebuildLayoutImmediate(UIObjects.RectTransformOf(recap));
        }, ignoreTimeScale: true));
    }

    public override void Close()
    {
        // When closing isn't allowed nothing is torn down, and the callback stays pending for a
        // later close.
        if (!CanBeClosed) return;
        base.Close();
        // Tweens go first, as they act on the tiles and the chest removed below.
        foreach (var tween in _sequenceTweens) tween.Kill();
        _sequenceTweens.Clear();
        _cancellableTweens.Clear();
        foreach (var tile in _rewardCards)
        {
            if (Exists(tile)) Destroy(tile);
        }

        _rewardCards.Clear();
        _uiChestAnim?.sceneObject.SetActive(false);
        ReleaseBooth();
        if (GameController.Instance is { } controller)
        {
            controller.RaiseHardCurrencyUpdate();
            controller.RaiseUpgradeCurrencyUpdate();
        }

        // Taken out of the field before the call, because the callback may open another chest on
        // this popup and store its own callback there.
        var callback = _onCloseCallback;
        _onCloseCallback = null;
        callback?.Invoke();
        ShowNextWaiting();
    }

    private void ShowNextWaiting()
    {
        // The callback may have opened a chest of its own; the waiting ones then follow it.
        if (IsOpened || !_waiting.TryDequeue(out var next)) return;
        UIGlow?.sceneObject.SetActive(false);
        sceneObject.SetActive(true);
        _onCloseCallback = next.Callback;
        _rewards = next.Rewards;
        Show(next.Chest);
    }

    /// <summary>
    /// Does nothing when no booth is held, so Close and OnDestroy can both call it. The image lets
    /// go of the texture before the booth goes back.
    /// </summary>
    private void ReleaseBooth()
    {
        if (_chestBooth is not { } booth) return;
        _chestBooth = null;
        if (booth.Booth.Item is { } model) model.OnFXSpawn -= OnChestFXSpawn;
        if (_chesTexture is not null) _chesTexture.texture = null;
        BoothManager.Instance?.ReleaseBooth(booth.Texture);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        ReleaseBooth();
    }

    /// <summary>
    /// Ties the tween to the given tile, or to the popup when none is given, and records it for
    /// Close. It returns the same tween so callers can go on chaining.
    /// </summary>
    private Tween Track(Tween tween, EngineObject? owner = null)
    {
        tween.SetLink(owner ?? this);
        _sequenceTweens.Add(tween);
        return tween;
    }

    private static void Haptic() => GameController.Instance?.TriggerHaptics(HapticFeedbackType.SelectionChange);
}
