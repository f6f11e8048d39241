using System.Text;

namespace Korvessa.Game;

/// <summary>
/// A named list of items ("config" lines, and the global set). The same set may be included
/// several times and is applied each time; a set that includes itself is refused, not recursed.
/// </summary>
public sealed class ConfigSet(string name) : ConfigItem
{
    private const string Kind = "Config set";

    [ThreadStatic] private static HashSet<ConfigSet>? _applying;
    [ThreadStatic] private static HashSet<ConfigSet>? _dumping;
    [ThreadStatic] private static int _dumpLeft;

    public string Name { get; } = name;

    public List<ConfigItem> Patches { get; } = [];

    public override void Apply()
    {
        _applying ??= [];
        if (!_applying.Add(this))
        {
            ConfigLog.Error("CFG> Config set " + ConfigLog.Shown(Name) + " includes itself; its inclusion is skipped");
            return;
        }

        try
        {
            ApplyItems(Patches, Kind, Name);
        }
        finally
        {
            _applying.Remove(this);
        }
    }

    /// <summary>Applies items in order within the bounds of one panel's application.</summary>
    internal static void ApplyItems(List<ConfigItem> items, string kind, string name)
    {
        if (!ConfigApplication.Enter(kind, name)) return;
        try
        {
            foreach (var item in items)
            {
                if (!ConfigApplication.Count(kind, name)) return;
                item.Apply();
            }
        }
        finally
        {
            ConfigApplication.Exit();
        }
    }

    public override string Dump(int tabs)
    {
        _dumping ??= [];
        if (_dumping.Count == 0) _dumpLeft = ConfigApplication.MaxItemApplications;
        if (!_dumping.Add(this)) return Indent(tabs) + "config " + Name + ": (includes itself)\n";
        try
        {
            if (tabs > ConfigApplication.MaxSetNesting) return Indent(tabs) + "config " + Name + ": (nested too deeply)\n";
            var text = new StringBuilder(Indent(tabs) + "config " + Name + ":\n");
            foreach (var item in Patches)
            {
                // the same bound as applying: included sets can multiply a small text's dump
                if (--_dumpLeft < 0)
                {
                    if (_dumpLeft == -1) text.Append(Indent(tabs + 1)).Append("(more than ").Append(ConfigApplication.MaxItemApplications).Append(" items: the rest is not shown)\n");
                    break;
                }

                text.Append(item.Dump(tabs + 1));
            }

            return text.ToString();
        }
        finally
        {
            _dumping.Remove(this);
        }
    }
}
