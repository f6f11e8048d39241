/*
 * Sets up the wheel's slices, keeps the spin button and stock line current, and makes the cursor,
 * shadow and haptic ticks follow the turning wheel. Open and Init reset the rotation, fill
 * selectedPrizes and paint the slices; an index there is also the index into Segments and the
 * result Spin draws. Spin grants the prize at its start and then animates Wheel.zRotation, which
 * Update reads each frame. _spinnning ties the two together: it greys the button, hides the close
 * button and blocks closing, so Refresh has to follow a change to it or to the supply.
 */
using System.Globalization;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// The six-slice prize wheel. A spin is paid from the progression save's wheel supply: a free one when
/// there is one, else one of the ad stock after a watched rewarded ad. Two slices hold soldiers that follow
/// the player's progress, the other four the designer's prizes.
/// </summary>
public sealed partial class PopUpWheel : PopUp
{
    public const int NBSEGMENTS = 6;
    /// <summary>
    /// Share of a tick period in which the cursor bends, the last 0.23 before a border. tickAngle
    /// is the same share in degrees (0.23 * 60 = 13.8) and EndAngle repeats 0.23 as a literal, so
    /// the three change together.
    /// </summary>
    public const float tickRange = 0.23f;
    /// <summary>
    /// Equals 360 / NBSEGMENTS, so a change to either needs the other.
    /// </summary>
    public const float segRange = 60f;
    public const float tickAngle = 13.8f;
    public const float CursorBendDegrees = -55f;

    public const string UnitText = "Lvl {0}", HCText = "+{0}", FastForwardText = "{0}m";
    public const string FreeSpinText = "Free Spin!", AdSpinText = "<sprite name=AdIcon>Spin", NotReadyText = "Not ready";
    public const string InternetNeededText = "<color=red>(Internet Needed)</color>";

    public float SecondsBetweenResetWheel = 2f;
    public RectTransform? Cursor;
    public Sprite? FreeSpinIcon;
    public RectTransform? Wheel, WheelShadow;
    public WocSegment[] Segments = [];
    public Color[] WheelSegmentsColors = [];
    public KVButton? KvButton;
    public List<Prize> selectedPrizes = new(NBSEGMENTS);
    public SceneObject? _closeButton;
    public Text? _spinCountText;
    public SceneObject? _adSpinRoot, _freeSpinRoot;
    public Text? _buttonText;
    public CurrencyHeader? _mockCurrencyHeader;
    public List<Prize> _prizes = [];
    /// <summary>
    /// Init leaves this alone, so a reopened wheel still cannot land on the same segment twice
    /// running.
    /// </summary>
    public int prevResult = -1;

    /// <summary>
    /// Set by Spin and cleared SecondsBetweenResetWheel after the prize step: 3.7 + 2 = 5.7 seconds
    /// with the default.
    /// </summary>
    private bool _spinnning;
    private bool _adMode;
    private bool _fastForwarding;
    private int _prevSegTick;
    private float _flashTime = 0.05f;

    /// <summary>Raised at each haptic tick, with the tick index (segment borders passing the cursor).</summary>
    public event Action<int>? Ticked;

    public bool IsSpinning => _spinnning;
    public bool IsAdMode => _adMode;
    public bool IsFastForwarding => _fastForwarding;
    public float FlashTime => _flashTime;

    public void Open(List<Prize>? prizes)
    {
        sceneObject.SetActive(true);
        Init(prizes);
    }

    public void Init(List<Prize>? prizes)
    {
        // A reward still on its way from an earlier opening pays nothing here.
        _pendingAd = 0;
        // Spin narrows the header to SC and UC because the prize is granted before the wheel
        // stops; opening again mid-spin must not show the gems early.
        if (!_spinnning) _mockCurrencyHeader?.SetAutoRefresh(Currency.All);
        // Comes before the painting: a flash tween left alive would go on recolouring its slice
        // over PrepareSegments' colours.
        ResetWheel();
        if (prizes is not null)
        {
            selectedPrizes.Clear();
            selectedPrizes.AddRange(prizes);
        }
        else
        {
            ChosePrizes();
        }

        PrepareSegments();
        Refresh();
    }

    /// <summary>Two soldiers around the player's current level, then the designer's prizes, five at most.</summary>
    public void ChosePrizes()
    {
        var controller = GameController.Instance;
        var bought = controller?.CurrentLevelSave?.SoldiersBought ?? 0;
        var m = controller?.CurrentCampaignDefinition?.GetMergeLevelPerSpawn(bought) ?? 1;
        selectedPrizes.Clear();
        // Without a controller or save m is 1, which gives levels 3 and 1.
        selectedPrizes.Add(new Prize(m + 2, Prize.PrizeType.Unit));
        selectedPrizes.Add(new Prize(Math.Max(m - 2, 1), Prize.PrizeType.Unit));
        // Adds the same Prize objects that _prizes holds, not copies. The loop below cuts from the
        // end down to six entries, so the soldiers stay and designer prizes past the fourth drop
        // out.
        selectedPrizes.AddRange(_prizes);
        while (selectedPrizes.Count >= NBSEGMENTS + 1) selectedPrizes.RemoveAt(selectedPrizes.Count - 1);
        // Keeps the two soldiers apart on the wheel.
        if (selectedPrizes.Count > 4) (selectedPrizes[1], selectedPrizes[4]) = (selectedPrizes[4], selectedPrizes[1]);
    }

    public void ResetWheel()
    {
        if (Wheel is not null) Wheel.localRotation = System.Numerics.Quaternion.Identity;
        // Matches the rotation just set, so the reset itself does not count as a border crossed in
        // the next Update.
        _prevSegTick = TickIndex(0f);
        foreach (var segment in Segments) KillSegmentTweens(segment);
    }

    public void PrepareSegments()
    {
        var ui = UIController.Instance;
        // Stops at the shorter list: a slice without a prize keeps its old look, and a spin
        // landing there pays Spin's fallback of 1 HC.
        for (var i = 0; i < Segments.Length && i < selectedPrizes.Count; i++)
        {
            var prize = selectedPrizes[i];
            var segment = Segments[i];
            if (segment.Text is not null) segment.Text.text = SegmentText(prize);
            if (segment.Slice is not null && i < WheelSegmentsColors.Length) segment.Slice.color = WheelSegmentsColors[i];
            if (segment.Picto is not null)
            {
                segment.Picto.sprite = prize.Type switch
                {
                    Prize.PrizeType.HC => ui?.HardCurrencyIcon,
                    Prize.PrizeType.FastForward => ui?.FastForwardIcon,
                    _ => ui?.UnitIcon,
                };
            }
        }
    }

    /// <summary>
    /// A new prize type would get the minutes text here but the unit icon in PrepareSegments, so
    /// both switches need a case for it.
    /// </summary>
    public static string SegmentText(Prize prize) => string.Format(CultureInfo.InvariantCulture, prize.Type switch
    {
        Prize.PrizeType.Unit => UnitText,
        Prize.PrizeType.HC => HCText,
        _ => FastForwardText,
    }, prize.Amount);

    public void Refresh()
    {
        // Leaves _adMode as it was before the spin, so Update may still call RefreshAdButton,
        // which tests _spinnning again to keep the button grey.
        if (_spinnning)
        {
            SetButton(ButtonColor.Grey, false, NotReadyText);
            return;
        }

        // No save counts as ad mode with no stock, which ends in the grey button.
        _adMode = Supply() is not { } save || save.FreeRemaining < 1;
        _freeSpinRoot?.SetActive(!_adMode);
        _adSpinRoot?.SetActive(_adMode);
        _spinCountText?.sceneObject.SetActive(_adMode);
        if (_adMode)
        {
            RefreshSpinCountText(true);
            RefreshAdButton(Supply()?.RVRemaining >= 1);
        }
        else
        {
            SetButton(ButtonColor.Green, true, FreeSpinText);
        }
    }

    public void RefreshAdButton(bool rvWheelAvailable)
    {
        if (!rvWheelAvailable || _spinnning)
        {
            SetButton(ButtonColor.Grey, false, NotReadyText);
            return;
        }

        // Ad readiness is polled from Update in ad mode, so the button changes colour without a
        // new Refresh.
        var ready = AdManager.IsRewardedReady;
        SetButton(ready ? ButtonColor.Orange : ButtonColor.Grey, ready, AdSpinText);
    }

    public void RefreshSpinCountText(bool force)
    {
        if (_spinCountText is null) return;
        // Update calls this unforced each frame; the text is rebuilt only on every 15th, and not
        // while the line is hidden.
        if (!force && (!_spinCountText.sceneObject.activeSelf || Time.frameCount % 15 != 0)) return;
        var text = SpinCountText();
        if (_spinCountText.text != text) _spinCountText.text = text;
    }

    /// <summary>The ad stock line: what is left, and when the next spin comes or that it needs the internet.</summary>
    public static string SpinCountText()
    {
        var controller = GameController.Instance;
        var save = controller?.CurrentProgressionSave?.WheelSupply;
        var supply = controller?.CurrentCampaignDefinition?.WheelSupply;
        // Floored to agree with the spin's own test for at least 1: a stock of 1.7 shows as 1.
        var ad = save is null ? 0 : (int)MathF.Floor(save.RVRemaining);
        var max = supply?.MaxAmountRV ?? 0;
        var text = string.Format(CultureInfo.InvariantCulture, "Spins: <color=orange>{0}/{1}</color>", ad, max);
        // The order matters: being offline hides the countdown, a full stock needs none, and
        // TimeSpan.MaxValue stands for no timed refill, where the internet note appears only at
        // zero stock.
        if (Reachability.InternetReachability == NetworkReachability.NotReachable) return text + "\t" + InternetNeededText;
        if (ad >= max || save is null || supply is null) return text;
        var next = supply.GetNextSupply(save, false);
        if (next != TimeSpan.MaxValue) return text + "\t (Next in: <color=orange>" + RefillTime(next) + "</color>)";
        return ad == 0 ? text + "\t" + InternetNeededText : text;
    }

    /// <summary>
    /// Expects a wait under a day, as Hours is the 0 to 23 component. 1:02:05 gives "1h 02m" and
    /// 0:02:05 gives "2m 05s".
    /// </summary>
    public static string RefillTime(TimeSpan next) => next.Hours >= 1
        ? string.Format(CultureInfo.InvariantCulture, "{0}h {1:00}m", next.Hours, next.Minutes)
        : string.Format(CultureInfo.InvariantCulture, "{0}m {1:00}s", next.Minutes, next.Seconds);

    /// <summary>
    /// Where t lies between a and b, held to 0 to 1; a and b must differ.
    /// </summary>
    public static float Remap(float a, float b, float t) => Math.Clamp((t - a) / (b - a), 0f, 1f);

    /// <summary>Which tick period the wheel's angle is in: a new index is a border passing the cursor.</summary>
    public static int TickIndex(float z) => (int)MathF.Floor(TickPosition(z));

    /// <summary>The cursor's bend at a wheel angle: it leans as a border comes and snaps back once it passes.</summary>
    public static float CursorAngle(float z)
    {
        // At 30 degrees the position is 46.2 / 60 = 0.77 and the bend starts; at 36.9 it is 0.885,
        // halfway, so -27.5; at 43.8 it reaches 1 and the bend drops to 0.
        var a = TickPosition(z);
        return CursorBendDegrees * Remap(1f - tickRange, 1f, a - MathF.Floor(a));
    }

    /// <summary>
    /// The offset of 30 - 13.8 = 16.2 lines the index up with EndAngle: segment 2 with no extra
    /// landing stops at 109.8, and 126 / 60 = 2.1 floors to 2. Results run from 0.27 to just under
    /// 6.27, so segment 0 can read as 0 or 6.
    /// </summary>
    private static float TickPosition(float z) => (Normalise(z) + segRange / 2f - tickAngle) / segRange;

    private static float Normalise(float z)
    {
        // The remainder keeps the sign of z in C#, so -10.2 needs the added turn to become 349.8.
        z %= 360f;
        return z < 0f ? z + 360f : z;
    }

    protected override void Update()
    {
        if (Wheel is null) return;
        var z = Normalise(Wheel.zRotation);
        if (WheelShadow is not null) WheelShadow.localRotation = Wheel.localRotation;
        var tick = TickIndex(z);
        if (tick != _prevSegTick)
        {
            GameController.Instance?.TriggerHaptics(HapticFeedbackType.SelectionChange);
            _prevSegTick = tick;
            Ticked?.Invoke(tick);
        }

        if (Cursor is not null) Cursor.zRotation = CursorAngle(z);
        // Equal flags mean the close button is in the wrong state, so SetActive runs only on a
        // change.
        if (_closeButton is not null && _closeButton.activeSelf == _spinnning) _closeButton.SetActive(!_spinnning);
        if (_adMode) RefreshAdButton(Supply()?.RVRemaining >= 1);
        RefreshSpinCountText(false);
    }

    public void ClosePopup() => Close();

    public override bool CanBeClosed => !_spinnning;

    private static LimitedSupplyFreeStuffSave? Supply() => GameController.Instance?.CurrentProgressionSave?.WheelSupply;

    /// <summary>
    /// Changes only the look, and only where it differs, which suits the per-frame calls;
    /// OnButtonClicked makes its own checks before a spin.
    /// </summary>
    private void SetButton(ButtonColor colour, bool shine, string text)
    {
        if (_buttonText is not null && _buttonText.text != text) _buttonText.text = text;
        if (KvButton is null) return;
        if (KvButton.Color != colour)
        {
            KvButton.Color = colour;
            HudLook.Refresh(KvButton);
        }

        if (KvButton.Shine != shine) HudLook.SetShine(KvButton, shine);
    }
}
