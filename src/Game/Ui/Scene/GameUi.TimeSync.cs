using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

// The time-sync blocker: an opaque screen over the whole interface, in the start screen's colours, shown
// from the start until the trusted time is known.
public static partial class GameUi
{
    private static readonly Color _timeSyncBackground = new(0.09f, 0.11f, 0.16f, 1f);
    private const float TimeSyncDotSize = 34f, TimeSyncDotGap = 30f;

    static partial void BuildTimeSync(UIController ui)
    {
        var holder = UiBuild.Stretched("TimeSync", ui.transform);
        var blocker = UiBuild.Stretched("SyncBlocker", holder.transform);
        // Takes every press: nothing under it is reachable while the time is unknown.
        UiBuild.AddImage(blocker, null, _timeSyncBackground, raycast: true);

        var title = UiBuild.Anchored("TimeSyncTitle", blocker.transform, new Vector2(0.5f, 0.5f), new Vector2(1000f, 220f), new Vector2(0f, 140f));
        UiBuild.Label(title, "KORVESSA", 120f, UiPalette.Title);

        var status = UiBuild.Anchored("TimeSyncStatus", blocker.transform, new Vector2(0.5f, 0.5f), new Vector2(1000f, 110f), new Vector2(0f, -40f));
        var text = UiBuild.Label(status, TimeSyncPopup.LoadingText, 64f, UiPalette.TextLight);

        var dots = new Image[3];
        for (var i = 0; i < dots.Length; i++)
        {
            var x = (i - 1) * (TimeSyncDotSize + TimeSyncDotGap);
            var dot = UiBuild.Anchored("TimeSyncDot" + i, blocker.transform, new Vector2(0.5f, 0.5f), new Vector2(TimeSyncDotSize), new Vector2(x, -150f));
            dots[i] = UiBuild.AddImage(dot, "Circle", UiPalette.Title);
        }

        var popup = holder.AddComponent<TimeSyncPopup>();
        popup.SyncBlocker = blocker;
        popup._syncBlockerText = text;
        popup._dots = dots;
    }
}
