/*
 * Ranks log lines by severity, from least to most serious.
 */
namespace Roundkin.Engine.Diagnostics;

public enum LogLevel
{
    Debug,
    Info,
    Error,
}
