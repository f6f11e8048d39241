/*
 * Keeps an on/off answer and its view in step. A click on the view runs SwitchStatus, which flips
 * the value, redraws the picture and tells the listeners.
 */
namespace Velgor.Services.ExternalServices.GDPR;

/// <summary>A two-picture toggle that answers for one consent target.</summary>
public sealed class ToggleButton
{
    public delegate void ChangedToggleValue(bool value);

    private readonly IGDPRToggleView _view;
    private bool _started;

    public ToggleButton(IGDPRToggleView view, GDPRManager.CONSENT_TARGET id, string text, bool isEnabled)
    {
        _view = view;
        this.id = id;
        Text = text;
        IsEnabled = isEnabled;
        view.Clicked += SwitchStatus;
    }

    public bool IsEnabled { get; private set; }
    public GDPRManager.CONSENT_TARGET id { get; }
    public string Text { get; private set; }

    public event ChangedToggleValue? OnChangedValue;

    /// <summary>First time shown: the picture and the label follow the toggle's data.</summary>
    public void Start()
    {
        // A page calls Start at each showing. Only the first one writes the view, and later calls
        // leave it as it was last set.
        if (_started) return;
        _started = true;
        SetStatus(IsEnabled);
        if (!string.IsNullOrEmpty(Text)) _view.SetLabel(Text);
    }

    /// <summary>
    /// Does not raise OnChangedValue, so code can set the value without it counting as a click.
    /// </summary>
    public void SetStatus(bool status)
    {
        IsEnabled = status;
        _view.ShowPicture(status);
    }

    public void SetText(string text)
    {
        Text = text;
        _view.SetLabel(text);
    }

    public void SwitchStatus()
    {
        SetStatus(!IsEnabled);
        // Raised after the flip, so listeners get the new value: a toggle that was on sends false.
        OnChangedValue?.Invoke(IsEnabled);
    }
}
