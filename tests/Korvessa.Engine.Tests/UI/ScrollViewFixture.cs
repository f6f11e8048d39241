using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Engine.Tests;

/// <summary>A 300 × 300 masked vertical scroll view in the middle of the 540 × 960 screen (x 120..420, y 330..630), its content 300 wide.</summary>
public abstract class ScrollViewFixture : UiScene
{
    protected static readonly Vector2 ViewCentre = new(270, 480);

    protected ScrollViewFixture(float contentHeight)
    {
        var view = AddImage("Scroll View", Canvas.transform, new(300, 300));
        View = view.rectTransform;
        view.sceneObject.AddComponent<Mask>();
        Scroll = view.sceneObject.AddComponent<ScrollRect>();
        Scroll.horizontal = false;
        Content = UIObjects.RectTransformOf(new SceneObject("Content", View));
        Content.anchorMin = new Vector2(0, 1);
        Content.anchorMax = new Vector2(1, 1);
        Content.pivot = new Vector2(0.5f, 1);
        Content.sizeDelta = new Vector2(0, contentHeight);
        Content.anchoredPosition = Vector2.Zero;
        Scroll.content = Content;
    }

    protected RectTransform View { get; }
    protected RectTransform Content { get; }
    protected ScrollRect Scroll { get; }

    /// <summary>A 100 × 60 button whose top edge is <paramref name="fromTop"/> below the content's top, centred across.</summary>
    protected (Button Button, Func<int> Clicks) AddButton(float fromTop)
    {
        var rect = Rect("Button", Content, new(100, 60));
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 1);
        rect.anchoredPosition = new Vector2(0, -fromTop - 30);
        rect.sceneObject.AddComponent<Image>();
        var button = rect.sceneObject.AddComponent<Button>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        return (button, () => clicks);
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/> and releases there.</summary>
    protected static void DragAndRelease(Vector2 from, Vector2 to, int steps)
    {
        Pointer(from, true);
        for (var i = 1; i <= steps; i++) Pointer(Vector2.Lerp(from, to, i / (float)steps), true);
        Pointer(to, false);
    }

    protected static void Click(Vector2 at)
    {
        Pointer(at, true);
        Pointer(at, false);
    }
}
