using System.Runtime.InteropServices;

namespace Toyworks;

/// <summary>
/// Turns the signals that ask a program to end (SIGINT from Ctrl+C, SIGTERM from a logout, a shutdown or `kill`,
/// SIGHUP when the terminal goes away) into a request that the frame loop reads at its next frame boundary, so the
/// game quits the normal way and saves instead of dying where it stands. The handlers run on a thread of their own;
/// they only set the flag, since the world may be touched from its main thread alone.
/// </summary>
sealed class QuitSignals : IDisposable
{
    readonly List<PosixSignalRegistration> _registrations = new(3);
    int _requested;

    public QuitSignals()
    {
        Register(PosixSignal.SIGINT);
        Register(PosixSignal.SIGTERM);
        Register(PosixSignal.SIGHUP);
    }

    /// <summary>A quit signal has arrived since the loop last looked.</summary>
    public bool requested => Volatile.Read(ref _requested) != 0;

    void Register(PosixSignal signal)
    {
        try
        {
            _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
        }
        catch (PlatformNotSupportedException)
        {
            // A platform without this signal cannot receive it either.
        }
    }

    void OnSignal(PosixSignalContext context)
    {
        // The default action would end the process at once; the loop ends it instead, after the save.
        context.Cancel = true;
        Volatile.Write(ref _requested, 1);
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
