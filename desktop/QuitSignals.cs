using System.Runtime.InteropServices;

namespace Talvorin.Desktop;

/// <summary>
/// A stop asked from outside the game (a logout or shutdown sends SIGTERM, Ctrl+C in a terminal SIGINT) is a quit, as if the window were closed: the game finishes the frame it is in and
/// runs its quit handling. A second such signal, should the game not get there, stops the process at once.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile bool _requested;

    private QuitSignals()
    {
    }

    /// <summary>Whether a stop was asked for.</summary>
    public bool Requested => _requested;

    /// <summary>Listens for the stop signals until disposed.</summary>
    public static QuitSignals Listen()
    {
        var signals = new QuitSignals();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try
            {
                signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.Handle));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                // Where the signal does not exist, nothing can send it.
            }
        }
        return signals;
    }

    private void Handle(PosixSignalContext context)
    {
        if (_requested) return; // the second signal ends the process as it would have without us
        _requested = true;
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
        _registrations.Clear();
    }
}
