using System.Runtime.InteropServices;

namespace AulaVial;

/// <summary>
/// SIGTERM and SIGINT (Ctrl+C) as a request to stop: the first one cancels <see cref="Token"/> and
/// keeps the process alive, so the window ends its frame, the preferences are saved and the
/// embedded server stops before the program returns 0. A second one, while the first is still
/// being handled, ends the process at once.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly CancellationTokenSource _stop = new();
    private readonly PosixSignalRegistration[] _registrations;
    private int _received;

    public StopSignals()
    {
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
        ];
    }

    public CancellationToken Token => _stop.Token;

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) > 1)
        {
            // The embedded server's host listens too and cancels every signal it sees, so the
            // system's default never comes: end here, without waiting for anything.
            System.Diagnostics.Process.GetCurrentProcess().Kill();
            return;
        }
        context.Cancel = true;
        _stop.Cancel();
    }

    public void Dispose()
    {
        foreach (var r in _registrations)
        {
            r.Dispose();
        }
        _stop.Dispose();
    }
}
