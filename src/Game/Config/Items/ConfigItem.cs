namespace Korvessa.Game;

/// <summary>One item of the parsed configuration: applied in text order, dumped for developers.</summary>
public abstract class ConfigItem
{
    // Items can be built and applied without a manager; the types they reach must be allowed all the same.
    static ConfigItem() => ConfigScriptTypes.Register();

    public abstract void Apply();

    public abstract string Dump(int tabs);

    protected static string Indent(int tabs) => new(' ', tabs * 2);
}
