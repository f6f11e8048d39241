using System.Globalization;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// Sells what a card upgrade lacks (copies, upgrade currency) for hard currency. Whichever way it closes it
/// answers its caller exactly once: true after a purchase, false otherwise.
/// </summary>
public sealed class PopUpNotEnoughResources : PopUp
{
    public enum Resources
    {
        Card = 0,
        UpgradeCurrency = 1,
    }

    /// <summary>One missing resource: its kind, how much, and the card when it is copies.</summary>
    public readonly record struct MissingResource(Resources Kind, long Amount, CardDefinition? Card);

    public KVButton? KVButton;
    public Transform? _spawnRoot;

    /// <summary>One resource line; a copy of it is made under <see cref="_spawnRoot"/> for each entry.</summary>
    public Template? _amountText;

    public readonly List<Text> _spawnedObjects = [];
    public Text? _hardCurrencyCost;
    private readonly List<MissingResource> _missingResources = [];
    private long _price;
    private Action<bool>? _onCloseCallback;
    private GameController? _subscribedTo;

    /// <summary>What the buy button grants, in the order it grants it.</summary>
    public IReadOnlyList<MissingResource> MissingResources => _missingResources;

    public long Price => _price;

    protected override void Awake() => Subscribe();

    public void OpenWithResources(long price, Action<bool> onCloseCallback, MissingResource[] resources)
    {
        // Opened again over an unanswered offer: that caller learns it was not bought, once this offer stands.
        var previous = TakeCallback();
        ClearLines();
        sceneObject.SetActive(true);
        Subscribe();
        _onCloseCallback = onCloseCallback;

        _missingResources.Clear();
        _missingResources.AddRange(resources.OrderBy(r => r.Kind));
        foreach (var resource in resources) SpawnLine(resource);

        if (_hardCurrencyCost is not null) _hardCurrencyCost.text = PriceText(price);
        _price = price;
        RefreshButton();
        previous?.Invoke(false);
    }

    public static string LineText(MissingResource resource)
    {
        var amount = resource.Amount.ToString(CultureInfo.CurrentCulture);
        if (resource.Kind == Resources.UpgradeCurrency) return Consts.UPGRADE_CURRENCY_SPRITE + amount;
        return Consts.RaritySpriteTag(resource.Card?.Rarity ?? CardDefinition.RarityLevel.Common) + " " + amount;
    }

    public static string PriceText(long price) => Consts.HARD_CURRENCY_SPRITE + " " + price.ToString(CultureInfo.CurrentCulture);

    public void RefreshButton()
    {
        if (KVButton is null) return;
        var covered = (GameController.Instance?.HardCurrencyBalance ?? 0) >= _price;
        KVButton.Color = covered ? ButtonColor.Orange : ButtonColor.Grey;
        HudLook.SetShine(KVButton, covered);
    }

    public void OnButtonClicked()
    {
        var controller = GameController.Instance;
        controller?.TriggerHaptics(HapticFeedbackType.SelectionChange);
        if (controller is null || !controller.TryToSpendHardCurrency(_price))
        {
            UIController.Instance?.OpenNotEnoughHardCurrency();
            return;
        }

        GiveRewards();
        // Taken before closing: the close would otherwise answer false.
        var answer = TakeCallback();
        Close();
        answer?.Invoke(true);
    }

    public void GiveRewards()
    {
        if (GameController.Instance is not { } controller) return;
        foreach (var resource in _missingResources)
        {
            switch (resource.Kind)
            {
                case Resources.Card when resource.Card is { } card:
                    controller.GainCard(card.ID, (int)Math.Clamp(resource.Amount, 0, int.MaxValue));
                    break;
                case Resources.UpgradeCurrency:
                    controller.AddUpgradeCurrency(resource.Amount);
                    break;
            }
        }
    }

    /// <summary>
    /// Hides the popup and drops its lines; an offer still unanswered (the close and back buttons, closing every
    /// popup) learns it was not bought, once the popup is closed, so the caller may open it again.
    /// </summary>
    public override void Close()
    {
        var answer = TakeCallback();
        ClearLines();
        base.Close();
        answer?.Invoke(false);
    }

    // Hidden by any other way (a parent hidden, the scene torn down): still answered. An offer answered no
    // is over: hidden with its parent it closes too, so it cannot come back to be bought with nobody told.
    protected override void OnDisable()
    {
        base.OnDisable();
        if (TakeCallback() is not { } answer) return;
        if (sceneObject.activeSelf && !sceneObject.activeInHierarchy)
        {
            ClearLines();
            sceneObject.SetActive(false);
        }

        answer(false);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_subscribedTo is not null) _subscribedTo.OnHardCurrencyUpdate -= RefreshButton;
        _subscribedTo = null;
        AnswerOnce(false);
    }

    // For the popup's whole life; made again when the controller it listened to was replaced.
    private void Subscribe()
    {
        var controller = GameController.Instance;
        if (ReferenceEquals(controller, _subscribedTo)) return;
        if (_subscribedTo is not null) _subscribedTo.OnHardCurrencyUpdate -= RefreshButton;
        _subscribedTo = controller;
        if (controller is not null) controller.OnHardCurrencyUpdate += RefreshButton;
    }

    private void SpawnLine(MissingResource resource)
    {
        if (_amountText is null || _spawnRoot is null) return;
        var line = _amountText.Instantiate<Text>(_spawnRoot);
        line.sceneObject.SetActive(true);
        line.text = LineText(resource);
        _spawnedObjects.Add(line);
    }

    private void ClearLines()
    {
        foreach (var line in _spawnedObjects)
        {
            // Hidden at once: the destroy itself waits for the end of the frame.
            if (!EngineObject.Exists(line)) continue;
            line.sceneObject.SetActive(false);
            Destroy(line.sceneObject);
        }

        _spawnedObjects.Clear();
    }

    private Action<bool>? TakeCallback()
    {
        var answer = _onCloseCallback;
        _onCloseCallback = null;
        return answer;
    }

    private void AnswerOnce(bool bought) => TakeCallback()?.Invoke(bought);
}
