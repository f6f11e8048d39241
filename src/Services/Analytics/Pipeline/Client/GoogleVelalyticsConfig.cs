using Velgor.Analytics;

namespace Velgor.Services.Analytics;

/// <summary>Settings of the pipeline provider: its batching window and how many failed batches to keep.</summary>
public sealed class GoogleVelalyticsConfig : AnalyticsConfigTemplate
{
    public uint batchingIntervalInSec = 5;
    public uint maxBatchesToKeep = 10000;
    public uint batchesToDeleteAtLimit = 100;

    public GoogleVelalyticsConfig()
    {
        name = VelalyticsClient.ProviderName;
        linkToMenu = "Velgor/Analytics/GoogleVelalytics";
    }
}
