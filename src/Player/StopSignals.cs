using System.Runtime.InteropServices;

namespace Playcare.Player;

/// <summary>
/// Ctrl+C (SIGINT) and SIGTERM taken as a request to stop, so that a command winds down through its own
/// code and closes its store, instead of the runtime ending the process with the store open.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly PosixSignalRegistration[] registrations;
    private volatile int received;

    public StopSignals()
    {
        registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, On),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, On),
        ];
    }

    /// <summary>True once a stop signal came.</summary>
    public bool Requested => received != 0;

    /// <summary>The signal's name for a message: "Ctrl+C" or "SIGTERM".</summary>
    public string Name => received == 2 ? "Ctrl+C" : "SIGTERM";

    /// <summary>The shell's exit status of a process ended by the signal: 128 plus its number.</summary>
    public int ExitCode => 128 + received;

    public void Dispose()
    {
        foreach (var r in registrations)
        {
            r.Dispose();
        }
    }

    private void On(PosixSignalContext context)
    {
        context.Cancel = true; // the command stops itself, store closed, at its next frame
        received = context.Signal == PosixSignal.SIGINT ? 2 : 15;
    }
}
