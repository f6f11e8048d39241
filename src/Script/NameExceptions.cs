using System.Diagnostics.CodeAnalysis;

// Names that saved files, designer data, configuration scripts or the service libraries' callers
// know by their spelling; everything else follows .editorconfig.
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Tamber.AST.ASTNode.logError(System.String)", Justification = "Known by name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Tamber.AST.ASTNodeBase._Evaluate(Tamber.AST.ExecutionContext)", Justification = "Known by name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Tamber.AST.ASTNodeBase._Set(System.Object,Tamber.AST.ExecutionContext)", Justification = "Known by name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Tamber.AST.MethodDesc.resolveMethod(System.Type[],System.Type[],System.Type)", Justification = "Known by name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Tamber.AST.TypeConversions.isStruct(System.Type)", Justification = "Known by name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~M:Test.TestObject.foo(System.Int32,System.Int32)", Justification = "Known by name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Tamber.Tamber.CSharpLexer.tokenNames", Justification = "Known by name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Tamber.Tamber.csharp_grammar.CSharpParser.tokenNames", Justification = "Known by name")]
