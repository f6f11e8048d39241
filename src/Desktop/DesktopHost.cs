/*
 * Writes the given options to standard output and returns 0.
 */
using Korvessa.Desktop.CommandLine;

namespace Korvessa.Desktop;

public static class DesktopHost
{
    public static int Run(DesktopOptions options)
    {
        Console.WriteLine(options);
        return 0;
    }
}
