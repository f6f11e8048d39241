namespace Velgor.Attribution;

/// <summary>The platform's attribution bridge for conversion values.</summary>
public interface INativeAttribution
{
    bool IsAffected { get; }

    void Init();

    /// <summary>Applies the value; answers the value the platform took.</summary>
    int SetConversionValue(int value);
}

/// <summary>The bridge of platforms without conversion values: it takes none.</summary>
public sealed class EditorAttribution : INativeAttribution
{
    public bool IsAffected => true;

    public void Init()
    {
    }

    public int SetConversionValue(int value) => -1;
}
