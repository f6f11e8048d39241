namespace Tamber.AST;

/// <summary>A script variable. Structs are held in the variable's own box, copied on store.</summary>
public sealed class LocalVariable
{
    public Type? variableType;
    public string identifier;
    public object? currentValue;

    public LocalVariable(string identifier, Type? type, object? value)
    {
        this.identifier = identifier;
        variableType = type;
        SetValue(value);
    }

    public void SetValue(object? val)
    {
        // the common values are no structs: spared the type's questions
        if (val is not (null or long or int or double or bool or string) && TypeConversions.isStruct(val.GetType()))
        {
            currentValue = TypeConversions.ShallowCopyValues(val, currentValue);
            return;
        }

        currentValue = val;
    }
}
