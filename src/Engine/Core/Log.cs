/*
 * Funnels each log call through one private method, which prints to the console if the two console
 * settings allow it and then raises the event whatever they say.
 */
using System.Diagnostics;

namespace Sumway.Engine;

/// <summary>
/// Order matters: the console filter compares these values, so a ConsoleLevel of Warning drops Info
/// and prints the other three.
/// </summary>
public enum LogType { Info, Warning, Error, Exception }

/// <summary>
/// A world's log. Messages go to standard error (standard output is kept for the run lines)
/// and to every subscriber with their stack trace and type.
/// </summary>
public sealed class Log
{
    public delegate void MessageHandler(string message, string stackTrace, LogType type);

    public event MessageHandler? MessageReceived;

    public bool WriteToConsole { get; set; } = true;
    public LogType ConsoleLevel { get; set; } = LogType.Info;

    public void Info(string message) => Write(message, "", LogType.Info);
    public void Warning(string message) => Write(message, "", LogType.Warning);
    /// <summary>
    /// Skipping one frame makes the trace start at this method's caller.
    /// </summary>
    public void Error(string message) => Write(message, new StackTrace(1, false).ToString(), LogType.Error);

    /// <summary>
    /// An exception that was never thrown has a null stack trace, passed on as empty.
    /// </summary>
    public void Exception(Exception exception) =>
        Write($"{exception.GetType().Name}: {exception.Message}", exception.StackTrace ?? "", LogType.Exception);

    void Write(string message, string stackTrace, LogType type)
    {
        if (WriteToConsole && type >= ConsoleLevel)
        {
            string prefix = type switch
            {
                LogType.Info => "[info] ",
                LogType.Warning => "[warning] ",
                LogType.Error => "[error] ",
                _ => "[exception] ",
            };
            Console.Error.WriteLine(prefix + message);
            // An Error's trace is not printed; only subscribers get it.
            if (type == LogType.Exception && stackTrace.Length > 0) Console.Error.WriteLine(stackTrace);
        }
        // Handlers run synchronously, so one that throws interrupts the code that logged.
        MessageReceived?.Invoke(message, stackTrace, type);
    }
}
