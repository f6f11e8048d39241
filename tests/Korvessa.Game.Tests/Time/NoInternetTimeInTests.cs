using System.Runtime.CompilerServices;

namespace Korvessa.Game.Tests;

/// <summary>
/// No test asks a real web site for the time: a game started here has no site to ask (the time stays
/// unknown, as without a network) unless its test gives the internet time settings of its own; a
/// child process plays on the machine's clock (see ChildProcess).
/// </summary>
internal static class NoInternetTimeInTests
{
#pragma warning disable CA2255 // set before any test starts
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void AskNoSite() => InternetTime.DefaultSettings = new InternetTimeSettings();
}
