namespace Korvessa.Game;

/// <summary>A designer file that cannot be used, naming the file and the field at fault.</summary>
public sealed class DesignerDataException(string file, string field, string problem)
    : Exception(field.Length == 0
        ? $"Designer data \"{file}\": {problem}"
        : $"Designer data \"{file}\": {field} {problem}")
{
    public string File { get; } = file;

    public string Field { get; } = field;
}
