using System.Collections;
using Korvessa.Engine;

namespace Velgor.Services.Monetization.Ads;

/// <summary>Keeps its screen invisible for a few real seconds, so a short wait shows nothing.</summary>
public sealed class LoadingScreenScript : Behaviour
{
    public float timeBeforeRealDisplay;
    public CanvasGroup? canvasGroup;

    protected override void Awake()
    {
        if (canvasGroup is not null) canvasGroup.alpha = timeBeforeRealDisplay <= 0 ? 1f : 0f;
    }

    protected override void Start()
    {
        if (timeBeforeRealDisplay > 0) StartRoutine(RevealLater());
    }

    private IEnumerator RevealLater()
    {
        yield return new WaitForSecondsRealtime(timeBeforeRealDisplay);
        if (Exists(canvasGroup)) canvasGroup!.alpha = 1f;
    }
}
