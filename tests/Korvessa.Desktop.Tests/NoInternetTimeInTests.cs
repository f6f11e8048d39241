using System.Runtime.CompilerServices;

namespace Korvessa.Desktop.Tests;

/// <summary>A game run in process here asks no web site for the time; the programs run as children play on the machine's clock (see ChildProcess).</summary>
internal static class NoInternetTimeInTests
{
#pragma warning disable CA2255 // set before any test starts
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void AskNoSite() => Korvessa.Game.InternetTime.DefaultSettings = new Korvessa.Game.InternetTimeSettings();
}
