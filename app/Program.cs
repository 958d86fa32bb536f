using Engine;
using Engine.Desktop;

namespace Quorel.Game;

public static class Program
{
    public static int Main(string[] args)
    {
        DesktopHost host;
        try
        {
            host = DesktopHost.Open(new DesktopOptions { Title = "Quorel" });
        }
        catch (NoDisplayException e)
        {
            Console.Error.WriteLine($"Quorel cannot open its window: {e.Message}.");
            return 2;
        }
        using (host)
        {
            // A terminal's Ctrl+C or a session's SIGTERM closes the window like its close button.
            using var interrupt = System.Runtime.InteropServices.PosixSignalRegistration.Create(
                System.Runtime.InteropServices.PosixSignal.SIGINT, c => { c.Cancel = true; host.RequestClose(); });
            using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(
                System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; host.RequestClose(); });
            DemoScene.Build(host.DefaultFont);
            Log.Info("Demo scene ready");
            host.Run();
        }
        return 0;
    }
}
