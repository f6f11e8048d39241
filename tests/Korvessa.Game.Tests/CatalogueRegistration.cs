using System.Runtime.CompilerServices;

namespace Korvessa.Game.Tests;

/// <summary>The program registers its services at boot; every test here starts with them registered.</summary>
internal static class CatalogueRegistration
{
    [ModuleInitializer]
    internal static void Register() => Korvessa.Services.ServiceCatalogue.Register();
}
