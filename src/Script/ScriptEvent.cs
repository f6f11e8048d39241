using Korvessa.Engine;
using Tamber.AST;

namespace Tamber;

/// <summary>A list of script callbacks called together; a failing callback does not stop the others.</summary>
public sealed class ScriptEvent
{
    public List<ICallable>? callbacks;

    public void SetCallback(ICallable callback)
    {
        callbacks ??= [];
        callbacks.Clear();
        callbacks.Add(callback);
    }

    public void AddCallback(ICallable callback)
    {
        callbacks ??= [];
        callbacks.Add(callback);
    }

    public void RemoveCallback(ICallable callback)
    {
        if (callbacks == null) return;
        int index = callbacks.FindIndex(c => ReferenceEquals(c, callback));
        if (index >= 0) callbacks.RemoveAt(index);
    }

    public void Call(object?[] parametters)
    {
        if (callbacks == null) return;
        foreach (var callback in callbacks)
        {
            ScriptLimits.EnterRun();
            try
            {
                callback.Call(ScriptContext.GlobalContext, parametters);
            }
            // A limit reached inside a callback ends the run that raised the event, once.
            catch (Exception e) when (!ScriptLimits.EndsEnclosingRun(1))
            {
                Log.Exception(e);
            }
            finally
            {
                ScriptLimits.ExitRun();
            }
        }
    }
}
