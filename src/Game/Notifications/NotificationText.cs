namespace Korvessa.Game;

/// <summary>
/// A notification text as designers write it: "body", "title|body" or "title|body|data" (further
/// pieces are ignored). A missing or empty title is the product's name; missing data is "unknown".
/// </summary>
public readonly record struct NotificationText(string Title, string Body, string Data)
{
    public const char Separator = '|';
    public const string UnknownData = "unknown";

    public static NotificationText Parse(string text, string productName)
    {
        var pieces = text.Split(Separator);
        var (title, body, data) = pieces.Length switch
        {
            1 => ("", pieces[0], UnknownData),
            2 => (pieces[0], pieces[1], UnknownData),
            _ => (pieces[0], pieces[1], pieces[2]),
        };
        return new NotificationText(title.Length == 0 ? productName : title, body, data);
    }
}
