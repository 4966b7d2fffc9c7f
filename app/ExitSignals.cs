using System.Runtime.InteropServices;

namespace Skyramp.App;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP ask the game to close as its own quit does: the frame loop sees the request and
/// ends on its thread, so the run's services stop, the window's place is kept and the lock is let go. A second
/// signal ends the process at once, for a game that does not close.
/// </summary>
public sealed class ExitSignals : IDisposable
{
    readonly PosixSignalRegistration[] registrations;
    int signal;

    ExitSignals() =>
        registrations = [.. new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP }.Select(s => PosixSignalRegistration.Create(s, OnSignal))];

    public static ExitSignals Listen() => new();

    /// <summary>A signal asked the game to close.</summary>
    public bool Requested => Volatile.Read(ref signal) != 0;

    /// <summary>What the process answers when a signal closed it: 128 and the signal's number, as a shell reports it.</summary>
    public int? ExitCode => Volatile.Read(ref signal) switch
    {
        0 => null,
        var s when s == (int)PosixSignal.SIGHUP => 128 + 1,
        var s when s == (int)PosixSignal.SIGINT => 128 + 2,
        _ => 128 + 15,
    };

    void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.CompareExchange(ref signal, (int)context.Signal, 0) != 0) return; // the second one is not held
        context.Cancel = true;
        Console.Error.WriteLine($"skyramp: {context.Signal} received; closing");
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
    }
}
