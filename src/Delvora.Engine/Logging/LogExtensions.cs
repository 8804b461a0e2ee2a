/*
 * Shorthands that forward to ILog.Write with the level filled in, so a log implements only that
 * one method and decides itself which levels to keep.
 */
namespace Delvora.Engine.Logging;

public static class LogExtensions
{
    public static void Debug(this ILog log, string category, string message) => log.Write(LogLevel.Debug, category, message);

    public static void Info(this ILog log, string category, string message) => log.Write(LogLevel.Info, category, message);

    public static void Warning(this ILog log, string category, string message) =>
        log.Write(LogLevel.Warning, category, message);

    public static void Error(this ILog log, string category, string message) => log.Write(LogLevel.Error, category, message);
}
