/*
 * Passes log events of level Warning and above to one text callback; each logger created here
 * shares the provider's sink and adds its own category to the text.
 */
using Microsoft.Extensions.Logging;

namespace Croptown.Backend;

/// <summary>Hands the framework's warnings and errors to the line sink of <see cref="BackendOptions.Log"/>.</summary>
internal sealed class ForwardingLoggerProvider(Action<string> sink) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new Forwarder(sink, categoryName);

    public void Dispose() { }

    private sealed class Forwarder(Action<string> sink, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        /// <summary>
        /// None is the highest LogLevel value, so it would pass the Warning comparison and has to
        /// be excluded by name.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning && logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // A caller may log without asking IsEnabled first, so the level is checked again here.
            if (!IsEnabled(logLevel)) return;
            string line = $"backend {logLevel.ToString().ToLowerInvariant()} ({category}): {formatter(state, exception)}";
            sink(exception is null ? line : $"{line}\n{exception}");
        }
    }
}
