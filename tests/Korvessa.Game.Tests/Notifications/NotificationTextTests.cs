/*
 * Checks how one line of text is split at its bars into title, body and data, and what fills the
 * gaps.
 */
namespace Korvessa.Game.Tests;

public sealed class NotificationTextTests
{
    /// <summary>
    /// Text without a bar is the body. A missing or empty title becomes the given default and
    /// missing data becomes "unknown", but data present and empty stays empty. Parts after the
    /// third are dropped.
    /// </summary>
    [Theory]
    [InlineData("Your squad needs you", "Korvessa", "Your squad needs you", "unknown")]
    [InlineData("Supplies|Free soldiers wait", "Supplies", "Free soldiers wait", "unknown")]
    [InlineData("Chest|A chest waits|chest", "Chest", "A chest waits", "chest")]
    [InlineData("Chest|A chest waits|chest|ignored|too", "Chest", "A chest waits", "chest")]
    [InlineData("|Nobody named it|data", "Korvessa", "Nobody named it", "data")]
    [InlineData("Title||", "Title", "", "")]
    public void A_text_is_cut_at_each_bar_into_title_body_and_data(string text, string title, string body, string data)
    {
        Assert.Equal(new NotificationText(title, body, data), NotificationText.Parse(text, "Korvessa"));
    }
}
