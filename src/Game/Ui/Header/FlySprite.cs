/*
 * Holds one flying icon, hidden from Awake on. Its user places it with Init, then calls Show and
 * later Hide; the flight itself is driven from outside.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>One icon of a currency burst flying to the header (pooled by the UI controller).</summary>
public sealed class FlySprite : Behaviour
{
    public Image? Image;

    protected override void Awake()
    {
        Image ??= GetComponent<Image>();
        Hide();
    }

    public RectTransform RectTransform => UIObjects.RectTransformOf(sceneObject);

    /// <summary>
    /// Does not make the icon visible; Show must follow.
    /// </summary>
    public void Init(Sprite? sprite, Vector3 startPos, float scale)
    {
        if (Image is not null) Image.sprite = sprite;
        transform.position = startPos;
        transform.localScale = new Vector3(scale);
    }

    public void Show()
    {
        if (Image is not null) Image.enabled = true;
    }

    public void Hide()
    {
        // Only the image is switched off, so the object itself stays active.
        if (Image is not null) Image.enabled = false;
    }
}
