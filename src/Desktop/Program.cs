using Korvessa.Desktop.CommandLine;
using Korvessa.Desktop.Host;

namespace Korvessa.Desktop;

public static class Program
{
    public static int Main(string[] args) => new DesktopCommandLine(DesktopHost.Run).Invoke(args);
}
