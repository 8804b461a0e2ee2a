using System.Runtime.InteropServices;

namespace Delvora.Desktop.Hosting;

/// <summary>Turns SIGTERM and SIGINT into a request to quit that the frame loop reads, so that the game leaves the
/// way closing the window does (state saved, session ended) instead of being cut off.</summary>
public sealed class QuitSignal : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private volatile bool _requested;

    public QuitSignal()
    {
        var registrations = new List<PosixSignalRegistration>();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // A platform without the signal keeps its own way of ending the process.
            }
        }

        _registrations = [.. registrations];
    }

    public bool Requested => _requested;

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        // A second signal while the first is still being handled ends the process at once.
        context.Cancel = !_requested;
        _requested = true;
    }
}
