using System.Text;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// A named list of items ("config" lines, and the global set). The same set may be included
/// several times and is applied each time; a set that includes itself is refused, not recursed.
/// </summary>
public sealed class ConfigSet(string name) : ConfigItem
{
    [ThreadStatic] private static HashSet<ConfigSet>? _applying;
    [ThreadStatic] private static HashSet<ConfigSet>? _dumping;

    public string Name { get; } = name;

    public List<ConfigItem> Patches { get; } = [];

    public override void Apply()
    {
        _applying ??= [];
        if (!_applying.Add(this))
        {
            Log.Error("CFG> Config set " + Name + " includes itself; its inclusion is skipped");
            return;
        }

        try
        {
            foreach (var item in Patches) item.Apply();
        }
        finally
        {
            _applying.Remove(this);
        }
    }

    public override string Dump(int tabs)
    {
        _dumping ??= [];
        if (!_dumping.Add(this)) return Indent(tabs) + "config " + Name + ": (includes itself)\n";
        try
        {
            var text = new StringBuilder(Indent(tabs) + "config " + Name + ":\n");
            foreach (var item in Patches) text.Append(item.Dump(tabs + 1));
            return text.ToString();
        }
        finally
        {
            _dumping.Remove(this);
        }
    }
}
