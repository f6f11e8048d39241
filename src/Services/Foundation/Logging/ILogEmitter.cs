namespace Velgor.Logging;

/// <summary>A class that logs through <see cref="VelLogger"/> under its own "[id] " prefix.</summary>
public interface ILogEmitter
{
    string LogEmitterId { get; }
}
