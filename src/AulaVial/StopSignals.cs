using System.Runtime.InteropServices;

namespace AulaVial;

/// <summary>
/// SIGTERM and SIGINT (Ctrl+C) as a request to stop: the first one cancels <see cref="Token"/> and
/// keeps the process alive, so the window ends its frame, the preferences are saved and the
/// embedded server stops before the program returns 0. Later ones ask for the same stop: a signal
/// often comes twice (timeout(1) sends it to the program and to its process group).
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly CancellationTokenSource _stop = new();
    private readonly PosixSignalRegistration[] _registrations;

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
        context.Cancel = true;
        try
        {
            _stop.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // The program is already past its end.
        }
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
