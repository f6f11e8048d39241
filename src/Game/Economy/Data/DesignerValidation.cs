namespace Korvessa.Game;

/// <summary>Checks one designer file, naming the file and the field path in the first failure.</summary>
public sealed class DesignerValidation
{
    private readonly string _prefix;

    public DesignerValidation(string file) : this(file, "")
    {
    }

    private DesignerValidation(string file, string prefix)
    {
        File = file;
        this._prefix = prefix;
    }

    public string File { get; }

    /// <summary>Throws a <see cref="DesignerDataException"/> unless the condition holds.</summary>
    public bool Require(bool condition, string field, string problem)
    {
        if (!condition) throw new DesignerDataException(File, _prefix + field, problem);
        return true;
    }

    /// <summary>Checks a nested object, unless it came from a file of its own (checked when that loaded).</summary>
    public void Child(object child, string field, Action<DesignerValidation> validate)
    {
        if (DesignerData.SourceOf(child) is { } source && source != File) return;
        validate(new DesignerValidation(File, _prefix + field + "."));
    }
}
