/*
 * Builds the warning band that VelgorerChecker puts on screen at start-up when the check is
 * enforced. EnsureRegistered must run before the template is looked up; it registers Build as the
 * factory, and the checker then instantiates the result and keeps it across scene loads.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Velgor.IsVelgorer;

/// <summary>The on-screen notice shown from start-up on while the staff check is enforced.</summary>
public static class IsVelgorerAndroidWarning
{
    public const string Message = "Staff check enforced: this build reports itself as a debug install.";

    /// <summary>Registers the template unless the game registered its own.</summary>
    public static void EnsureRegistered()
    {
        // Checking first lets a game's own template under this name win, and makes repeated calls
        // harmless.
        if (!Templates.Contains(VelgorerChecker.AndroidWarningTemplate)) Templates.Register(VelgorerChecker.AndroidWarningTemplate, Build);
    }

    private static SceneObject Build()
    {
        var root = UIObjects.Create("IsVelgorerAndroidWarning");
        root.AddComponent<Canvas>();
        var band = UIObjects.Create("Band", root.transform);
        var rect = UIObjects.RectTransformOf(band);
        // Both anchors sit on the parent's top edge, from its left to its right side. The size is
        // added to that span, so 0 means full width and 48 is the height, hanging down from the
        // top pivot.
        rect.anchorMin = new Vector2(0f, 1f);
        rect.anchorMax = new Vector2(1f, 1f);
        rect.pivot = new Vector2(0.5f, 1f);
        rect.sizeDelta = new Vector2(0f, 48f);
        band.AddComponent<Image>().color = new Color(0.75f, 0.1f, 0.1f, 0.85f);
        var label = UIObjects.Create("Label", band.transform);
        UIObjects.RectTransformOf(label).StretchToParent();
        var text = label.AddComponent<Text>();
        text.text = Message;
        text.fontSize = 24f;
        text.color = Color.white;
        text.alignment = TextAnchor.MiddleCenter;
        return root;
    }
}
