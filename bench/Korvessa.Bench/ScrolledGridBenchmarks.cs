using System.Numerics;
using BenchmarkDotNet.Attributes;
using Korvessa.Engine;

namespace Korvessa.Bench;

/// <summary>
/// A shop-like screen: 60 tiles (image, button, label) in a four-column grid that sizes itself, scrolled
/// under a mask. Layout from dirty is what a screen pays when it is built or its tiles change; a laid-out
/// frame is the headless canvas work of every frame: the loop (event routing, the scroll view's glide),
/// a pointer hit test and collecting the draw list. A laid-out frame must not allocate.
/// </summary>
[MemoryDiagnoser]
public class ScrolledGridBenchmarks
{
    private readonly CanvasDrawList _drawList = new();
    private GridLayoutGroup _grid = null!;
    private ScrollRect _scroll = null!;
    private bool _up;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        Screen.SetSize(540, 960);
        var root = new SceneObject("Canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        var view = (RectTransform)UIObjects.Create("Scroll View", root.transform).transform;
        view.sizeDelta = new Vector2(620f, 1040f);
        view.sceneObject.AddComponent<Image>();
        view.sceneObject.AddComponent<Mask>();
        _scroll = view.sceneObject.AddComponent<ScrollRect>();
        _scroll.horizontal = false;
        var content = (RectTransform)UIObjects.Create("Content", view).transform;
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = Vector2.One;
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = Vector2.Zero;
        content.anchoredPosition = Vector2.Zero;
        _grid = content.sceneObject.AddComponent<GridLayoutGroup>();
        _grid.cellSize = new Vector2(130f, 130f);
        _grid.spacing = new Vector2(20f, 20f);
        _grid.padding = new RectOffset(20, 20, 20, 20);
        _grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        _grid.constraintCount = 4;
        content.sceneObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        _scroll.content = content;
        for (var i = 0; i < 60; i++)
        {
            var tile = UIObjects.Create($"Tile {i}", content);
            tile.AddComponent<Image>().sprite = SpriteAtlas.Find("RoundedRect");
            tile.AddComponent<Button>();
            var label = UIObjects.Create("Label", tile.transform);
            ((RectTransform)label.transform).StretchToParent();
            var text = label.AddComponent<Text>();
            text.raycastTarget = false;
            text.text = $"<b>{i + 1}</b> <sprite name=SoftCurrencyIcon>";
        }

        Input.SetPointer(new Vector2(270f, 480f), false);
        EngineLoop.StepFrames(2);
        _drawList.Collect();
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Reset();

    [Benchmark]
    public void LayoutFromDirty()
    {
        _grid.SetLayoutDirty();
        Canvas.ForceUpdateCanvases();
    }

    [Benchmark]
    public int LaidOutFrame()
    {
        // Fling up and down in turn so the glide has work and the content stays inside its ends.
        _scroll.velocity = new Vector2(0f, _up ? 400f : -400f);
        _up = !_up;
        EngineLoop.Step(1f / 60f);
        var hit = EventSystem.Raycast(new Vector2(270f, 480f));
        _drawList.Collect();
        return _drawList.Items.Count + (hit is null ? 0 : 1);
    }
}
