/*
 * Sends menu and popup events through StandardEventServices.Hub. OpenMenu closes the menu recorded
 * in AnalyticsCenter before it records the new one, and CloseMenu measures the time since the last
 * opening.
 */
namespace Velgor.Analytics;

/// <summary>Menu events; the opened menu becomes the context of later events.</summary>
public static class CommonEvents
{
    public const string OPEN_MENU = "open menu";
    public const string CLOSE_MENU = "close menu";

    private static int _lastOpenedMenuTime;

    public static void OpenMenu(string menu)
    {
        // Must run before the name and time are replaced, because CloseMenu reads the old opening
        // time. A menu opened at 100 and followed by another at 130 is closed with a time of 30.
        if (!string.IsNullOrEmpty(AnalyticsCenter.lastOpenedMenuName)) CloseMenu(AnalyticsCenter.lastOpenedMenuName);
        AnalyticsCenter.lastOpenedMenuName = menu;
        _lastOpenedMenuTime = StandardEventServices.TotalPlayTime;
        StandardEventServices.Hub?.SendEvent(OPEN_MENU, 1, null, null);
    }

    public static void CloseMenu(string? menu)
    {
        var seconds = (float)(StandardEventServices.TotalPlayTime - _lastOpenedMenuTime);
        StandardEventServices.Hub?.SendEvent(CLOSE_MENU, seconds, new Dictionary<string, object?> { ["time"] = seconds }, null);
    }

    /// <summary>
    /// A zero opening time makes CloseMenu measure from the start of the total play time until a
    /// menu is opened.
    /// </summary>
    internal static void ResetState() => _lastOpenedMenuTime = 0;
}

/// <summary>Popup events.</summary>
public static class PopupEvents
{
    public const string SHOW_POPUP = "show popup";

    public static void ShowPopup(string name, string location) =>
        StandardEventServices.Hub?.SendEvent(SHOW_POPUP, 1, new Dictionary<string, object?> { ["popup"] = name, ["location"] = location }, null);

    public static void ShowRatingPopUp(string location) => ShowPopup("rating", location);
}
