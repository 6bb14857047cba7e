using System.Runtime.InteropServices;
using BlockDuo.Engine.Host;

namespace BlockDuo.Desktop;

/// <summary>SIGTERM and Ctrl+C end the run as closing the window does: the frame loop stops and the store is saved.</summary>
public sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;

    public QuitSignals(EngineHost host)
    {
        void Quit(PosixSignalContext context)
        {
            // The default would end the process at once, before the last save.
            context.Cancel = true;
            host.Log.Info($"quit: {context.Signal} received, saving and closing");
            host.RequestQuit();
        }
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, Quit),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, Quit),
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, Quit),
        ];
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
