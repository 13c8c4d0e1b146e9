/*
 * Severity of a log line: Info prints bare, the others prefixed.
 */
namespace Deadlane.Engine.Diagnostics;

public enum LogLevel { Info, Warning, Error }
