using System.Text;

namespace Korvessa.Game;

/// <summary>One A/B test panel: its odds of being drawn and the items applied for its players.</summary>
public sealed class ConfigPanel(string name)
{
    public const float DefaultOdds = 100f;

    public string Name { get; } = name;

    /// <summary>Zero when the panel's platform or version tags exclude this device.</summary>
    public float Odds { get; set; } = DefaultOdds;

    public List<ConfigItem> Patches { get; } = [];

    public void Apply() => ConfigSet.ApplyItems(Patches, "Panel", Name);

    public string Dump(int tabs)
    {
        var text = new StringBuilder(new string(' ', tabs * 2) + "panel " + Name + ":\n");
        foreach (var item in Patches) text.Append(item.Dump(tabs + 1));
        return text.ToString();
    }
}
