using System.Numerics;

namespace Korvessa.Engine;

/// <summary>
/// A drop-down list: the caption shows the chosen option; a click opens the options in a scrolled list on
/// top of every canvas, under the control (above it when there is no room below); choosing one sets
/// <see cref="value"/> and closes the list, as does a press outside it.
/// </summary>
public sealed class Dropdown : Behaviour, IPointerClickHandler
{
    public sealed class OptionData
    {
        public OptionData() { }

        public OptionData(string text) => this.text = text;

        public string text { get; set; } = "";
        public Sprite? image { get; set; }
    }

    /// <summary>The list's canvas draws over every other.</summary>
    public const int ListSortingOrder = 30000;

    private int _valueIndex;
    private SceneObject? _list;

    public List<OptionData> options { get; } = [];

    /// <summary>The label that shows the chosen option.</summary>
    public Text? captionText { get; set; }

    public bool interactable { get; set; } = true;

    /// <summary>Height of one option in the list, in canvas units.</summary>
    public float itemHeight { get; set; } = 64f;

    /// <summary>Tallest the open list gets before it scrolls.</summary>
    public float maxListHeight { get; set; } = 480f;

    public float itemFontSize { get; set; } = 32f;
    public Color listColor { get; set; } = new(0.12f, 0.14f, 0.2f, 0.96f);
    public Color itemColor { get; set; } = new(0.2f, 0.23f, 0.3f);
    public Color selectedItemColor { get; set; } = new(0.25f, 0.45f, 0.85f);

    public UIEvent<int> onValueChanged { get; } = new();

    public bool IsExpanded => EngineObject.Exists(_list);

    /// <summary>The chosen option's index, kept inside the options; setting it tells the listeners when it changes.</summary>
    public int value
    {
        get => _valueIndex;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int index) => Set(index, notify: false);

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) options.Add(new OptionData(t));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<OptionData> added)
    {
        options.AddRange(added);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        _valueIndex = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        if (captionText is not null) captionText.text = options.Count == 0 ? "" : options[Math.Clamp(_valueIndex, 0, options.Count - 1)].text;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsExpanded) Hide();
        else Show();
    }

    public void Show()
    {
        if (IsExpanded || !interactable || !isActiveAndEnabled || options.Count == 0) return;
        _list = DropdownList.Build(this, _valueIndex, Choose);
    }

    public void Hide()
    {
        if (EngineObject.Exists(_list))
        {
            _list.SetActive(false);
            EngineObject.Destroy(_list);
        }

        _list = null;
    }

    protected override void Start() => RefreshShownValue();

    protected override void OnDisable() => Hide();

    private void Choose(int index)
    {
        Hide();
        value = index;
    }

    private void Set(int index, bool notify)
    {
        index = options.Count == 0 ? 0 : Math.Clamp(index, 0, options.Count - 1);
        if (index == _valueIndex) return;
        _valueIndex = index;
        RefreshShownValue();
        if (notify) onValueChanged.Invoke(index);
    }

    internal Vector2 ScreenCorner(int corner)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        UIObjects.RectTransformOf(sceneObject).GetWorldCorners(corners);
        return new Vector2(corners[corner].X, corners[corner].Y);
    }
}
