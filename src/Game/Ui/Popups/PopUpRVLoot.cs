using System.Globalization;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>The answer of a popup that can succeed or fail.</summary>
public delegate void PopUpResultDelegate(bool success);

/// <summary>
/// The offer of a rewarded-ad box: shows what the box holds and plays a rewarded ad when accepted.
/// Whichever way it closes, it answers its caller exactly once: false when closed without the ad,
/// the ad's result when the ad was taken.
/// </summary>
public sealed class PopUpRVLoot : PopUp
{
    public const string Placement = "rv_loot";
    public const string InternetNeededText = "Internet connection needed";

    public Text? TitleText;

    public const int PreviewResolution = 512;

    /// <summary>Shows the live 3D preview of the reward, drawn by a booth.</summary>
    public RawImage? _picto;
    public SceneObject? _3DRootText, _2DRootText;
    public Text? _3DRewardText, _2DRewardText;
    public KVButton? _button;
    public SceneObject? _internetNeeded;
    private PopUpResultDelegate? _callback;
    private (RenderTexture Texture, BoothBase Booth)? _booth;
    private bool _adClicked;

    public bool AdClicked => _adClicked;

    /// <summary>The preview's booth and its texture while the offer shows one.</summary>
    public (RenderTexture Texture, BoothBase Booth)? Booth => _booth;

    protected override void Start()
    {
        if (_button is not null) HudLook.SetShine(_button, true);
    }

    public void Open(RewardDefinition reward, PopUpResultDelegate callback)
    {
        // A popup opened again over an unanswered offer answers that one first.
        AnswerOnce(false);
        ReleasePreview();
        _adClicked = false;
        _callback = callback;
        _3DRootText?.SetActive(false);
        _2DRootText?.SetActive(false);
        switch (reward.Type)
        {
            case RewardDefinition.RewardType.SoftCurrency:
                Show("Cash Bonus", twoD: true, reward.Amount.ToString(1, true), CurrencyPreview(CurrencyVisuals.SoftCurrency));
                break;
            case RewardDefinition.RewardType.UpgradeCurrency:
                Show("Upgrade star", twoD: true, reward.Amount.ToString(1, true), CurrencyPreview(CurrencyVisuals.UpgradeCurrency));
                break;
            case RewardDefinition.RewardType.PowerUp:
                Show("Grenade Bonus", twoD: false, reward.Amount.ToString(1, true), PowerUpPreview(reward.ID));
                break;
            case RewardDefinition.RewardType.Unit:
                Show("Reinforcements", twoD: false, reward.Amount.ToLossyInt().ToString(CultureInfo.CurrentCulture),
                    UnitPreview(reward.Amount.ToLossyInt()));
                break;
            default:
                // Nothing to name or preview: the last offer's title and picture must not stay.
                if (TitleText is not null) TitleText.text = "";
                if (_picto is not null) _picto.enabled = false;
                break;
        }

        sceneObject.SetActive(true);
    }

    private void Show(string title, bool twoD, string amount, (RenderTexture Texture, BoothBase Booth)? booth)
    {
        if (TitleText is not null) TitleText.text = title;
        (twoD ? _2DRootText : _3DRootText)?.SetActive(true);
        var label = twoD ? _2DRewardText : _3DRewardText;
        if (label is not null) label.text = amount;
        _booth = booth;
        if (_picto is null) return;
        _picto.texture = booth?.Texture;
        _picto.enabled = booth is not null;
    }

    private static (RenderTexture, BoothBase)? CurrencyPreview(Template visual) =>
        BoothManager.Instance?.GetBoothAndTexture(visual, PreviewResolution) is { } pair ? (pair.Texture, pair.Booth) : null;

    // Every power-up looks the same; one the level does not list is still shown by its id.
    private static (RenderTexture, BoothBase)? PowerUpPreview(string? id)
    {
        if (BoothManager.Instance is not { } booths) return null;
        var template = GameController.Instance?.GetPowerUpByID(id ?? "") ?? new PowerUpTemplate { ID = id ?? "" };
        var pair = booths.GetBoothAndTexture(template, PreviewResolution);
        return (pair.Texture, pair.Booth);
    }

    private static (RenderTexture, BoothBase)? UnitPreview(int level)
    {
        if (BoothManager.Instance is not { } booths || GameController.Instance?.CurrentCampaignDefinition?.SoldierToBuy?.Prefab is not { } soldier) return null;
        var pair = booths.GetBoothAndTexture(soldier, level, PreviewResolution);
        return (pair.Texture, pair.Booth);
    }

    protected override void Update()
    {
        if (_button is not null)
        {
            var colour = AdManager.IsRewardedReady ? ButtonColor.Orange : ButtonColor.Grey;
            if (_button.Color != colour)
            {
                _button.Color = colour;
                HudLook.Refresh(_button);
            }
        }

        var offline = Reachability.InternetReachability == NetworkReachability.NotReachable;
        if (_internetNeeded is not null && _internetNeeded.activeSelf != offline) _internetNeeded.SetActive(offline);
    }

    /// <summary>The watch button: the ad's result, when it comes, is the answer; the popup closes at once.</summary>
    public void OnClick()
    {
        // A grey button offers nothing: without a ready ad the tap would only lose the box.
        if (!AdManager.IsRewardedReady) return;
        _adClicked = true;
        var answer = _callback;
        _callback = null;
        if (AdManager.Instance is { } ads)
            _ = ads.ShowRewarded(Placement, success => answer?.Invoke(success));
        else
            answer?.Invoke(false);
        OnCloseButtonClicked();
    }

    public override void Close()
    {
        if (!_adClicked) AnswerOnce(false);
        ReleasePreview();
        base.Close();
    }

    // Closed by any other way (deactivated from outside, the scene torn down): still answered.
    protected override void OnDisable()
    {
        base.OnDisable();
        AnswerOnce(false);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        DebugConsole.Unregister(this);
        AnswerOnce(false);
        ReleasePreview();
    }

    /// <summary>Developer command: the offer of a box with that reward, its answer logged (demos and testers).</summary>
    [ConsoleCommand(Description = "ShowRVLoot SoftCurrency|UpgradeCurrency|PowerUp|Unit AMOUNT [ID]: open the rewarded-loot offer")]
    public string ShowRVLoot(string type, double amount, string id = "Grenade")
    {
        if (!Enum.TryParse<RewardDefinition.RewardType>(type, ignoreCase: true, out var rewardType)) return "Unknown reward type " + type;
        Open(new RewardDefinition(rewardType, amount, id), success => Log.Info("Rewarded loot offer answered " + (success ? "true" : "false")));
        return "Rewarded loot offer opened";
    }

    private void AnswerOnce(bool success)
    {
        var answer = _callback;
        _callback = null;
        answer?.Invoke(success);
    }

    private void ReleasePreview()
    {
        if (_booth is not { } booth) return;
        _booth = null;
        BoothManager.Instance?.ReleaseBooth(booth.Texture);
        if (_picto is not null) _picto.texture = null;
    }
}
