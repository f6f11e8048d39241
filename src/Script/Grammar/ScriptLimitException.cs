namespace Tamber.Tamber;

/// <summary>
/// A safety limit of the language was reached (nesting, call depth, step budget, allocation).
/// Such an error ends the whole run: event callbacks do not swallow it.
/// </summary>
public sealed class ScriptLimitException(string message) : ScriptException(message);
