/*
 * Latches a termination signal in a flag that is never reset, for polling until disposal
 * unregisters the handlers.
 */
using System.Runtime.InteropServices;

namespace SaucerHop.Platform;

/// <summary>Turns SIGINT, SIGTERM and SIGHUP into a request to stop between frames.</summary>
internal sealed class StopRequest : IDisposable
{
    readonly PosixSignalRegistration[] registrations;
    /// <summary>
    /// Set on a runtime signal thread and read from another, hence volatile.
    /// </summary>
    volatile bool stopRequested;

    public StopRequest()
    {
        registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, Request),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, Request),
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, Request),
        ];
    }

    public bool requested => stopRequested;

    void Request(PosixSignalContext context)
    {
        // Without this the default handling would end the process mid-frame.
        context.Cancel = true;
        stopRequested = true;
    }

    public void Dispose()
    {
        // From here on these handlers no longer hold off termination.
        foreach (var r in registrations) r.Dispose();
    }
}
