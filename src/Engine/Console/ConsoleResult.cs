namespace Korvessa.Engine;

/// <summary>What running a console line gave: success, and the text to show (the return value or the error).</summary>
public readonly record struct ConsoleResult(bool Success, string Message);
