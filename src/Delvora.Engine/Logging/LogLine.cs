/*
 * One logged message as a value, the form MemoryLog stores.
 */
namespace Delvora.Engine.Logging;

public readonly record struct LogLine(LogLevel Level, string Category, string Message);
