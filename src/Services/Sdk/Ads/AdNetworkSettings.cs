namespace Korvessa.Services;

/// <summary>Stand-in of the ad network's privacy settings: keeps and records what it is given.</summary>
public sealed class AdNetworkSettings
{
    private readonly Lock gate = new();
    private readonly List<string[]> received = [];

    /// <summary>The data-processing options last given; null before the first call.</summary>
    public IReadOnlyList<string>? DataProcessingOptions { get; private set; }

    public IReadOnlyList<string[]> Received
    {
        get { lock (gate) return [.. received]; }
    }

    public void SetDataProcessingOptions(string[] options)
    {
        lock (gate) received.Add([.. options]);
        DataProcessingOptions = [.. options];
    }

    public void SetDataProcessingOptions(string[] options, int country, int state) => SetDataProcessingOptions(options);
}
