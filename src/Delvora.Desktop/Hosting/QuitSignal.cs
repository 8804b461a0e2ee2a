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
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
        ];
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
