using System.Diagnostics.CodeAnalysis;

// Names that saved files, designer data, configuration scripts or the service libraries' callers
// know by their spelling; everything else follows .editorconfig.
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Korvessa.Engine.Tests.NativeBridgeTests.Retriever.add(System.Int64,System.Int64)", Justification = "Known by name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Korvessa.Engine.Tests.NativeBridgeTests.Retriever.fail", Justification = "Known by name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Korvessa.Engine.Tests.NativeBridgeTests.Retriever.getId(System.Object)", Justification = "Known by name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Korvessa.Engine.Tests.NativeBridgeTests.Retriever.isInEurope", Justification = "Known by name")]
