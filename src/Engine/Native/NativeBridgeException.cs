namespace Korvessa.Engine;

/// <summary>A call into a native class failed: unknown class or method, bad arguments, or the method threw (see InnerException).</summary>
public sealed class NativeBridgeException(string message, Exception? inner = null) : Exception(message, inner);
