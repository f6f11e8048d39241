namespace Velgor.Services.Analytics.FromV2;

/// <summary>The older pipeline's stored failed requests.</summary>
public sealed class FailedMessagesDataStore
{
    public const string KEY = "FailedMessagesDataStore";

    public List<FailedMessage>? queue;
    public string? latestUserProp;
}
