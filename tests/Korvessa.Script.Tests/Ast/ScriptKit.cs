using Korvessa.Engine;
using Tamber;

namespace Korvessa.Script.Tests;

/// <summary>Runs test scripts in a fresh context and reads what they leave behind.</summary>
internal static class ScriptKit
{
    /// <summary>Runs <paramref name="text"/> in a new context and returns that context.</summary>
    public static ScriptContext Run(string text, ScriptContext? context = null)
    {
        context ??= new ScriptContext();
        new Tamber.Script(text).Run(context);
        return context;
    }

    /// <summary>The value of <paramref name="expression"/>, computed after <paramref name="setup"/>.</summary>
    public static object? Eval(string expression, string setup = "") =>
        Run(setup + "\n$value = " + expression + ";").GetVariable("$value");

    /// <summary>Runs a script that must fail and returns the error and the log lines written on the way.</summary>
    public static (Exception Error, IReadOnlyList<string> Log) Fail(string text, ScriptContext? context = null)
    {
        using var capture = Korvessa.Engine.Log.Capture();
        var error = Assert.ThrowsAny<Exception>(() => Run(text, context));
        return (error, capture.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message).ToList());
    }

    /// <summary>The innermost error of a chain.</summary>
    public static Exception Innermost(Exception e)
    {
        while (e.InnerException != null) e = e.InnerException;
        return e;
    }
}
