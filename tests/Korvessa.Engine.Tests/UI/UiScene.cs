/*
 * Gives UI tests a clean engine and helpers to build widgets and feed input. The constructor
 * resets the static engine state before creating the canvas, and runs before any derived
 * constructor, so subclasses can add widgets straight away. Dispose resets the engine again so
 * nothing leaks into the next test.
 */
using Korvessa.Engine;
using System.Numerics;

namespace Korvessa.Engine.Tests;

/// <summary>A fresh engine with one overlay canvas over a 540×960 screen, 1:1 scale unless a test changes it.</summary>
public abstract class UiScene : IDisposable
{
    protected UiScene()
    {
        EngineLoop.Reset();
        FontMetrics.Reset();
        Screen.SetSize(540, 960);
        var root = new SceneObject("Canvas");
        Canvas = root.AddComponent<Canvas>();
        Scaler = root.AddComponent<CanvasScaler>();
        Scaler.uiScaleMode = ScaleMode.ConstantPixelSize;
        Canvas.UpdateLayout();
    }

    protected Canvas Canvas { get; }
    protected CanvasScaler Scaler { get; }

    protected static RectTransform Rect(string name, Transform parent, Vector2 size, Vector2 anchoredPosition = default)
    {
        var rt = UIObjects.RectTransformOf(new SceneObject(name, parent));
        rt.sizeDelta = size;
        rt.anchoredPosition = anchoredPosition;
        return rt;
    }

    protected static Image AddImage(string name, Transform parent, Vector2 size, Vector2 anchoredPosition = default) =>
        Rect(name, parent, size, anchoredPosition).sceneObject.AddComponent<Image>();

    /// <summary>Moves the pointer and steps one frame.</summary>
    protected static void Pointer(Vector2 position, bool held)
    {
        // The position must be set before the step, since that frame is what reacts to it; a held
        // call followed by a released one makes a click.
        Input.SetPointer(position, held);
        EngineLoop.Step(1f / 60f);
    }

    public void Dispose()
    {
        EngineLoop.Reset();
        GC.SuppressFinalize(this);
    }
}
