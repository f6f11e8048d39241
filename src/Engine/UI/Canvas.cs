using System.Numerics;

namespace Korvessa.Engine;

/// <summary>
/// The root of a UI tree drawn over the screen. Its world space is screen pixels (origin bottom-left,
/// y up); its rectangle covers the screen divided by <see cref="scaleFactor"/>, which a
/// <see cref="CanvasScaler"/> on the same object sets. Canvases draw in ascending
/// <see cref="sortingOrder"/>, later-enabled ones on top of equal orders.
/// </summary>
public sealed class Canvas : Behaviour
{
    private static readonly List<Canvas> _enabledCanvases = [];
    private static readonly List<Canvas> _sorted = [];
    private static bool _sortDirty;
    private static int _enableCounter;

    static Canvas() => EngineLoop.AddResetHandler(EventSystem.Reset);

    private int _sortingOrderValue;
    private int _enableStamp;

    public int sortingOrder
    {
        get => _sortingOrderValue;
        set
        {
            _sortingOrderValue = value;
            _sortDirty = true;
        }
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float scaleFactor { get; set; } = 1f;

    public RectTransform rectTransform => UIObjects.RectTransformOf(sceneObject);

    /// <summary>True when no canvas above it: only root canvases draw and take pointer hits themselves.</summary>
    public bool isRootCanvas => transform.parent?.GetComponentInParent<Canvas>() is null;

    /// <summary>Enabled root canvases, bottom-most first.</summary>
    public static IReadOnlyList<Canvas> RootCanvases
    {
        get
        {
            if (_sortDirty)
            {
                _sorted.Clear();
                foreach (var canvas in _enabledCanvases)
                {
                    if (canvas.isRootCanvas) _sorted.Add(canvas);
                }

                _sorted.Sort(static (a, b) => a._sortingOrderValue != b._sortingOrderValue
                    ? a._sortingOrderValue.CompareTo(b._sortingOrderValue)
                    : a._enableStamp.CompareTo(b._enableStamp));
                _sortDirty = false;
            }

            return _sorted;
        }
    }

    // The first canvas to update in a frame routes the pointer, so any scene with a canvas gets UI events
    // in the Update stage without an extra object.
    protected override void Update() => EventSystem.ProcessOncePerFrame();

    protected override void OnEnable()
    {
        _enableStamp = ++_enableCounter;
        _enabledCanvases.Add(this);
        _sortDirty = true;
    }

    protected override void OnDisable()
    {
        _enabledCanvases.Remove(this);
        _sortDirty = true;
    }

    /// <summary>Places the canvas over the screen and brings every rectangle under it up to date.</summary>
    public void UpdateLayout()
    {
        var rt = rectTransform;
        if (isRootCanvas)
        {
            if (GetComponent<CanvasScaler>() is { } scaler) scaleFactor = scaler.ComputeScaleFactor(Screen.width, Screen.height);
            if (!(scaleFactor > 0f)) scaleFactor = 1f;
            var screen = new Vector2(Screen.width, Screen.height);
            rt.pivot = new Vector2(0.5f);
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f);
            rt.sizeDelta = screen / scaleFactor;
            var scale = new Vector3(scaleFactor, scaleFactor, 1f);
            if (rt.localScale != scale) rt.localScale = scale;
            var centre = new Vector3(screen / 2f, 0f);
            if (rt.localPosition != centre || rt.localRotation != Quaternion.Identity)
            {
                rt.localRotation = Quaternion.Identity;
                rt.anchoredPosition = new Vector2(centre.X, centre.Y);
            }
        }

        rt.Sync();
        rt.SyncChildren();
    }

    /// <summary>Updates every root canvas and runs pending layouts; the renderer and the event system call it once a frame.</summary>
    public static void ForceUpdateCanvases()
    {
        var roots = RootCanvases;
        for (var i = 0; i < roots.Count; i++) roots[i].UpdateLayout();
        LayoutRebuilder.RebuildDirty();
    }

    /// <summary>Forgets every registration (tests).</summary>
    internal static void ResetRegistry()
    {
        _enabledCanvases.Clear();
        _sorted.Clear();
        _sortDirty = false;
    }
}
