namespace Shatterfield.Engine.Core;

/// <summary>Severity of a log line; written in brackets at its start.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}
