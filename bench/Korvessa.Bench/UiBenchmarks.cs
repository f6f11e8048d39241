/*
 * Builds one canvas of 60 rows in Setup (a panel, three icons and a label each, so 300 widgets),
 * then measures separate pieces of UI work on it. _labels and _values run in parallel, filled in
 * the same loop: index i holds a label and the exact string it was given, which UnchangedLabels
 * relies on. No benchmark changes the scene's content, so each run meets the same state.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Korvessa.Engine;

namespace Korvessa.Bench;

/// <summary>
/// The UI work of one frame that does not touch the GPU: layout of a screen of 300 widgets, a
/// pointer hit test over it, and reading 60 labels whose values are set again unchanged.
/// Steady state must not allocate.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private readonly List<Text> _labels = [];
    private readonly string[] _values = new string[60];

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        var root = new SceneObject("Canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        for (var row = 0; row < 60; row++)
        {
            var panel = UIObjects.Create($"Row {row}", root.transform);
            var rect = (RectTransform)panel.transform;
            rect.anchorMin = new Vector2(0f, 1f);
            rect.anchorMax = new Vector2(1f, 1f);
            rect.sizeDelta = new Vector2(-40f, 28f);
            // Rows step down by 30 for a height of 28, leaving gaps of 2: row 0 sits at -20, row
            // 59 at -1790.
            rect.anchoredPosition = new Vector2(0f, -20f - row * 30f);
            panel.AddComponent<Image>();
            for (var i = 0; i < 3; i++)
            {
                var icon = UIObjects.Create("Icon", panel.transform);
                ((RectTransform)icon.transform).sizeDelta = new Vector2(24f, 24f);
                icon.AddComponent<Image>().sprite = SpriteAtlas.Find("Coin");
            }

            var label = UIObjects.Create("Label", panel.transform);
            ((RectTransform)label.transform).StretchToParent();
            var text = label.AddComponent<Text>();
            _values[row] = $"<sprite name=Coin> <color=#B5FF07>{row * 1250}</color> <size=20>gold</size>";
            text.text = _values[row];
            _labels.Add(text);
        }

        Canvas.ForceUpdateCanvases();
    }

    [Benchmark]
    public void LayoutAllCanvases() => Canvas.ForceUpdateCanvases();

    [Benchmark]
    public Graphic? HitTest() => EventSystem.Raycast(new Vector2(270f, 700f));

    [Benchmark]
    public int UnchangedLabels()
    {
        var glyphs = 0;
        for (var i = 0; i < _labels.Count; i++)
        {
            // Assigns the same string instance that Setup stored, so the text never differs from
            // what the label was given.
            _labels[i].text = _values[i];
            glyphs += _labels[i].Glyphs.Count;
        }

        return glyphs;
    }
}
