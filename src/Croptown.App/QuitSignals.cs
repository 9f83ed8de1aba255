using System.Runtime.InteropServices;
using Croptown.Engine;

namespace Croptown.App;

/// <summary>
/// Ctrl+C and SIGTERM ask the running host to quit through the normal path (quit notification,
/// save); a second Ctrl+C ends the process at once.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private volatile bool requested;

    public QuitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try { registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
    }

    public bool Requested => requested;

    private void OnSignal(PosixSignalContext context)
    {
        if (requested && context.Signal == PosixSignal.SIGINT) return;   // let the second one through
        context.Cancel = true;
        requested = true;
        Log.Info($"{context.Signal} received; quitting.");
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
    }
}
