namespace Tamber.AST;

/// <summary>A script function value: what a script calls as a function.</summary>
public interface ICallable
{
    object? Call(ScriptContext context, object?[] paramsValues);
}
