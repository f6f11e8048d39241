using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// An outline around what a raw image shows: copies of its texture tinted to <see cref="EffectColor"/>, shifted
/// a few units each way and drawn just before it, so they trace the silhouette of a character on a clear
/// background. The copies follow the image's place, size and visibility every frame.
/// </summary>
public sealed class RawImageOutline : Behaviour
{
    private static readonly Vector2[] _directions = [new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f), new(0.7f, 0.7f), new(-0.7f, 0.7f), new(0.7f, -0.7f), new(-0.7f, -0.7f)];

    private readonly List<RawImage> _copies = [];
    private RawImage? _image;

    public Color EffectColor = new(0.05f, 0.04f, 0.03f, 1f);
    public float EffectDistance = 6f;

    /// <summary>The outline's opacity, faded by the dialogue.</summary>
    public float Alpha
    {
        get => EffectColor.a;
        set => EffectColor = EffectColor.WithAlpha(Mathf.Clamp01(value));
    }

    public IReadOnlyList<RawImage> Copies => _copies;

    protected override void Awake()
    {
        _image = GetComponent<RawImage>();
        if (_image is null || transform.parent is not { } parent) return;
        var index = transform.GetSiblingIndex();
        for (var i = 0; i < _directions.Length; i++)
        {
            var copy = UIObjects.Create(sceneObject.name + "Outline" + i, parent);
            copy.transform.SetSiblingIndex(index + i);
            var raw = copy.AddComponent<RawImage>();
            raw.raycastTarget = false;
            _copies.Add(raw);
        }

        Follow();
    }

    protected override void OnEnable() => ShowCopies(true);

    protected override void OnDisable() => ShowCopies(false);

    protected override void OnDestroy()
    {
        foreach (var copy in _copies)
        {
            if (copy) Destroy(copy.sceneObject);
        }
    }

    protected override void LateUpdate() => Follow();

    private void ShowCopies(bool shown)
    {
        foreach (var copy in _copies)
        {
            if (copy) copy.sceneObject.SetActive(shown);
        }
    }

    private void Follow()
    {
        if (_image is null) return;
        var source = _image.rectTransform;
        var tint = EffectColor.WithAlpha(EffectColor.a * _image.color.a);
        for (var i = 0; i < _copies.Count; i++)
        {
            var copy = _copies[i];
            if (!copy) continue;
            var rect = copy.rectTransform;
            rect.anchorMin = source.anchorMin;
            rect.anchorMax = source.anchorMax;
            rect.pivot = source.pivot;
            rect.sizeDelta = source.sizeDelta;
            rect.localScale = source.localScale;
            rect.anchoredPosition = source.anchoredPosition + _directions[i] * EffectDistance;
            copy.texture = _image.texture;
            copy.uvRect = _image.uvRect;
            copy.color = tint;
        }
    }
}
