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
        if (val != null && TypeConversions.isStruct(val.GetType()))
        {
            currentValue = TypeConversions.ShallowCopyValues(val, currentValue);
            return;
        }

        currentValue = val;
    }
}
