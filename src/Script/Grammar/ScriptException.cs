namespace Tamber.Tamber;

/// <summary>An error of the script language: a plain message and an optional inner error.</summary>
public class ScriptException : Exception
{
    public ScriptException(string message)
        : base(message)
    {
    }

    public ScriptException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
