
/*
 * Passes the arguments to DesktopCommandLine with DesktopHost.Run as callback; Invoke's result is
 * the exit code.
 */
namespace Korvessa.Desktop;

public static class Program
{
    public static int Main(string[] args) => new DesktopCommandLine(DesktopHost.Run).Invoke(args);
}
