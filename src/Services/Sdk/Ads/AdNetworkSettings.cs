namespace Korvessa.Services;

/// <summary>Stand-in of the ad network's privacy settings: keeps and records what it is given.</summary>
public sealed class AdNetworkSettings
{
    private readonly Lock _gate = new();
    private readonly List<string[]> _received = [];

    /// <summary>The data-processing options last given; null before the first call.</summary>
    public IReadOnlyList<string>? DataProcessingOptions { get; private set; }

    public IReadOnlyList<string[]> Received
    {
        get { lock (_gate) return [.. _received]; }
    }

    public void SetDataProcessingOptions(string[] options)
    {
        lock (_gate) _received.Add([.. options]);
        DataProcessingOptions = [.. options];
    }

    public void SetDataProcessingOptions(string[] options, int country, int state) => SetDataProcessingOptions(options);
}
