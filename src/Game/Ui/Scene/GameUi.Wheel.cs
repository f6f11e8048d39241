/*
 * Assembles the prize wheel popup and stores it on the UIController. BuildWheel loads the
 * settings, makes the inactive root with its PopUpWheel component and adds the header, title and
 * close button; BuildWheelDisc then adds the shadow, wheel and cursor, and BuildSpinControls the
 * spin button and its badges. The helpers share the popup object and write into its fields the
 * parts it will move, show or rewrite. No spinning or prize logic is here. Siblings are added back
 * to front, so the order of the calls is also the draw order.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

// The prize wheel popup over a shade that takes every press, with its own currency header, built inactive.
public static partial class GameUi
{
    /// <summary>
    /// The shadow's size, the cursor's height and the places of the segment contents derive from
    /// this; the hub, icon and text sizes are fixed and need changing by hand.
    /// </summary>
    private const float WheelDiameter = 860f;

    static partial void BuildWheel(UIController ui)
    {
        // Needs the root that BuildRoots creates; without it ui.PopUpWheel is not set.
        if (ui.PopUpRoot is null) return;
        WheelSprites.Ensure();
        // The second argument is the fallback: DefaultWheel for the prizes and colours, and for
        // the header below, settings parsed from an empty object.
        var settings = LoadOrDefault(WheelSettings.Load, DefaultWheel);
        var header = LoadOrDefault(HeaderSettings.Load, () => DesignerData.Parse<HeaderSettings>("{}", HeaderSettings.Path));

        var root = UiBuild.Stretched("PopUpWheel", ui.PopUpRoot.transform);
        root.SetActive(false);
        UiBuild.AddImage(root, null, UiPalette.Dim.WithAlpha(0.82f), raycast: true);
        var popup = root.AddComponent<PopUpWheel>();
        // The spread copies the prizes into a new collection, so adding or removing entries there
        // leaves the loaded settings alone. It throws if Prizes is null.
        popup._prizes = [.. settings.Prizes];
        popup.WheelSegmentsColors = settings.Colors;
        // Built under the popup's root, so this header shows and hides with the popup.
        popup._mockCurrencyHeader = BuildHeader(UiBuild.Rect(root), header);

        var title = UiBuild.Anchored("Title", root.transform, new Vector2(0.5f, 1f), new Vector2(640f, 110f), new Vector2(0f, -190f));
        UiBuild.AddImage(title, "RoundedRect", UiPalette.PanelInner, sliced: true);
        UiBuild.StretchedLabel("Text", title.transform, PopUpWheel.Title, 66f, UiPalette.Title);

        // Level with the title, both 190 below the top and 110 high. On a 1080-unit width the
        // title ends at x 860 and this button starts at 1080 - 36 - 110 = 934.
        var close = UiBuild.Anchored("CloseButton", root.transform, new Vector2(1f, 1f), new Vector2(110f), new Vector2(-36f, -190f));
        var face = UiBuild.AddImage(close, "RoundedRect", UiPalette.Warning, sliced: true, raycast: true);
        var closeButton = close.AddComponent<Button>();
        closeButton.targetGraphic = face;
        closeButton.onClick.AddListener(popup.OnCloseButtonClicked);
        UiBuild.Icon("Cross", close.transform, "Cross", new Vector2(0.5f), new Vector2(66f), Vector2.Zero);
        popup._closeButton = close;

        BuildWheelDisc(popup, root.transform);
        BuildSpinControls(popup, root.transform);
        ui.PopUpWheel = popup;
    }

    /// <summary>
    /// Four prizes and six segment colours. The number of segments does not come from here but from
    /// PopUpWheel.NBSEGMENTS.
    /// </summary>
    private static WheelSettings DefaultWheel() => DesignerData.Parse<WheelSettings>(
        "{\"Prizes\":[{\"Type\":\"HC\",\"Amount\":10},{\"Type\":\"FastForward\",\"Amount\":30},{\"Type\":\"HC\",\"Amount\":25},{\"Type\":\"FastForward\",\"Amount\":60}]," +
        "\"SegmentColors\":[\"#E8412E\",\"#3D8FE0\",\"#5BC236\",\"#F2A531\",\"#8E5BD6\",\"#2CB5A8\"]}", WheelSettings.Path);

    private static void BuildWheelDisc(PopUpWheel popup, Transform root)
    {
        var centre = new Vector2(0f, 150f);
        // A sibling of the wheel, not a child, so turning the wheel does not swing the shadow's
        // right and downward offset round with it. Added first, so it lies behind.
        var shadow = UiBuild.Anchored("WheelShadow", root, new Vector2(0.5f), new Vector2(WheelDiameter + 90f), centre + new Vector2(14f, -22f));
        UiBuild.AddImage(shadow, WheelSprites.Shadow, Color.white);
        popup.WheelShadow = UiBuild.Rect(shadow);

        var wheel = UiBuild.Anchored("Wheel", root, new Vector2(0.5f), new Vector2(WheelDiameter), centre);
        popup.Wheel = UiBuild.Rect(wheel);
        var segments = new WocSegment[PopUpWheel.NBSEGMENTS];
        for (var i = 0; i < segments.Length; i++) segments[i] = Segment(wheel.transform, i);
        popup.Segments = segments;
        // The rim and hub follow the segments so that they cover the slices' outer edges and inner
        // points, and as children of the wheel they turn with it.
        UiBuild.AddImage(UiBuild.Stretched("Rim", wheel.transform), WheelSprites.Rim, Color.white);
        UiBuild.Icon("Hub", wheel.transform, WheelSprites.Hub, new Vector2(0.5f), new Vector2(150f), Vector2.Zero);

        // The cursor hangs over the top of the rim; it bends about its head.
        var cursor = UiBuild.Anchored("Cursor", root, new Vector2(0.5f), new Vector2(110f, 146f), centre + new Vector2(0f, WheelDiameter / 2f + 42f));
        var cursorRect = UiBuild.Rect(cursor);
        // Rotation turns about the pivot, here 0.77 x 146, about 112 units up from the cursor's
        // lower edge.
        cursorRect.pivot = new Vector2(0.5f, 0.77f);
        UiBuild.AddImage(cursor, WheelSprites.Cursor, Color.white);
        cursor.AddComponent<WheelClicker>();
        popup.Cursor = cursorRect;
    }

    // Segment i is turned so that the cursor sits over its middle when the wheel's tick index reads i.
    private static WocSegment Segment(Transform wheel, int index)
    {
        var holder = UiBuild.Stretched("Segment" + index, wheel);
        // A child's rotation adds to its parent's, so segment i stands upright once the wheel has
        // turned by i * segRange + tickAngle. Segment 0 is off by tickAngle alone, and neighbours
        // are segRange apart.
        UiBuild.Rect(holder).zRotation = -(index * PopUpWheel.segRange + PopUpWheel.tickAngle);
        var segment = holder.AddComponent<WocSegment>();
        segment.Slice = UiBuild.AddImage(UiBuild.Stretched("Slice", holder.transform), WheelSprites.Slice, Color.white);
        const float radius = WheelDiameter / 2f;
        // Placed straight up from the centre, 430 x 0.66 = about 284 units for the icon and 430 x
        // 0.4 = 172 for the text, so the holder's turn carries both along the slice's middle. The
        // icon is a starting value that can be replaced through Picto.
        segment.Picto = UiBuild.Icon("Picto", holder.transform, "HardCurrencyIcon", new Vector2(0.5f), new Vector2(128f), new Vector2(0f, radius * 0.66f));
        var text = UiBuild.Anchored("Text", holder.transform, new Vector2(0.5f), new Vector2(230f, 80f), new Vector2(0f, radius * 0.4f));
        segment.Text = UiBuild.Label(text, "", 62f, Color.white, wordWrap: false);
        return segment;
    }

    private static void BuildSpinControls(PopUpWheel popup, Transform root)
    {
        var stock = UiBuild.Anchored("SpinCount", root, new Vector2(0.5f, 0f), new Vector2(1000f, 80f), new Vector2(0f, 470f));
        popup._spinCountText = UiBuild.Label(stock, "", 48f, UiPalette.TextLight);
        // Hidden and empty at first; when shown it sits 30 units above the spin button, whose top
        // is at 250 + 190 = 440.
        stock.SetActive(false);

        var holder = UiBuild.Anchored("SpinButton", root, new Vector2(0.5f, 0f), new Vector2(640f, 190f), new Vector2(0f, 250f));
        // The popup starts in its free-spin state: this label, the free badge active and the ad
        // badge inactive. The three have to be switched together.
        var button = UiBuild.Button("Button", holder.transform, PopUpWheel.FreeSpinText, 80f, ButtonColor.Green, popup.OnButtonClicked);
        UiBuild.Rect(button.sceneObject).StretchToParent();
        popup.KvButton = button;
        popup._buttonText = button.Text1;

        // Hangs over the button's left edge, from 70 units outside to 50 inside. The ad badge
        // below takes the same place, so the two must not be active at once.
        var free = UiBuild.Anchored("FreeSpin", holder.transform, new Vector2(0f, 0.5f), new Vector2(120f), new Vector2(-70f, 0f));
        UiBuild.Icon("Icon", free.transform, "WheelIcon", new Vector2(0.5f), new Vector2(120f), Vector2.Zero);
        popup._freeSpinRoot = free;
        popup.FreeSpinIcon = UiSprites.Find("WheelIcon");
        // The ad spin's wheel wears the ad badge; the button's own text names the ad already.
        var ad = UiBuild.Anchored("AdSpin", holder.transform, new Vector2(0f, 0.5f), new Vector2(120f), new Vector2(-70f, 0f));
        UiBuild.Icon("Icon", ad.transform, "WheelIcon", new Vector2(0.5f), new Vector2(120f), Vector2.Zero);
        UiBuild.Icon("Badge", ad.transform, "AdIcon", new Vector2(1f, 0f), new Vector2(64f), new Vector2(14f, -10f));
        ad.SetActive(false);
        popup._adSpinRoot = ad;
    }
}
