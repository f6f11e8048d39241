using Korvessa.Services;
using System.Numerics;
using Korvessa.Engine;

namespace Velgor.Services.Monetization.Ads;

/// <summary>
/// The two screen templates the ads settings name: the loading screen shown while a missing
/// full-screen ad loads, and the reward-waiting screen shown while a rewarded show runs long.
/// </summary>
public static class AdScreens
{
    public const string LoadingScreen = "Ads/LoadingScreen";
    public const string RewardWaitingScreen = "Ads/RewardWaitingScreen";

    private static readonly Color _dim = new(0f, 0f, 0f, 0.72f);

    /// <summary>Registers the built-in templates under their names unless a template is already there.</summary>
    public static void RegisterDefaults()
    {
        if (!AdScreenTemplates.Exists(LoadingScreen))
            AdScreenTemplates.Register(LoadingScreen, () => new Instance(Build("AdLoadingScreen", "Loading the video…", 0.5f)));
        if (!AdScreenTemplates.Exists(RewardWaitingScreen))
            AdScreenTemplates.Register(RewardWaitingScreen, () => new Instance(Build("AdRewardWaitingScreen", "Waiting for your reward…", 0f)));
    }

    private static SceneObject Build(string name, string message, float timeBeforeRealDisplay)
    {
        var root = StandInUi.CreateCanvas(name, 950);
        var group = root.AddComponent<CanvasGroup>();
        StandInUi.Panel("Dim", root.transform, _dim);
        var spinner = StandInUi.Place(UIObjects.Create("Spinner", root.transform), 0.4f, 0.56f, 0.6f, 0.56f);
        var spinnerRect = StandInUi.Rect(spinner);
        spinnerRect.sizeDelta = new Vector2(0f, 216f);
        var ring = spinner.AddComponent<Image>();
        ring.sprite = SpriteAtlas.Find("Arrow");
        ring.color = Color.white;
        spinner.AddComponent<UIRotator>();
        var label = StandInUi.Place(UIObjects.Create("Message", root.transform), 0.05f, 0.36f, 0.95f, 0.44f);
        StandInUi.Label("Text", label.transform, message, 56f, Color.white);
        var script = root.AddComponent<LoadingScreenScript>();
        script.timeBeforeRealDisplay = timeBeforeRealDisplay;
        script.canvasGroup = group;
        group.alpha = timeBeforeRealDisplay <= 0 ? 1f : 0f;
        return root;
    }

    private sealed class Instance(SceneObject root) : IAdScreenInstance
    {
        public bool IsAlive => EngineObject.Exists(root);

        public void Destroy() => EngineObject.Destroy(root);
    }
}
