/*
 * Turns type names into host types while the tree is built, so a TypeNode carries a Type and not a
 * name. VisitType_ tries the whole text first and descends into the rule when that fails. Dotted
 * and generic names go through ResolveType, and a dotted name that is no type becomes a member
 * access.
 */
using Antlr4.Runtime.Tree;
using Tamber.Tamber;
using static Tamber.Tamber.csharp_grammar.CSharpParser;

namespace Tamber.AST;

public sealed partial class BuildAstVisitor
{
    public override ASTNode? VisitType_(Type_Context context)
    {
        var baseChild = context.GetChild(0);
        if (context.ChildCount == 1)
        {
            // When the text names no type, the child decides, and its result may be a member
            // access instead of a type node.
            var whole = ResolveType(context.GetText(), null);
            return whole != null ? new TypeNode(context) { baseType = whole } : Visit(baseChild);
        }

        var type = ResolveType(baseChild.GetText(), null) ?? RequireType(Visit(baseChild), baseChild);
        // Rank specifiers wrap the type in source order, each passing its rank: 1 for [], 2 for
        // [,].
        for (int i = 1; i < context.ChildCount; i++)
        {
            if (context.GetChild(i) is Rank_specifierContext rank) type = TypeConversions.MakeArrayType(type, rank.ChildCount - 1);
        }

        return new TypeNode(context) { baseType = type };
    }

    /// <summary>
    /// An unknown name does not throw here: baseType is then null, and callers that need a type
    /// must check it.
    /// </summary>
    public override ASTNode? VisitSimple_type(Simple_typeContext context) =>
        new TypeNode(context) { baseType = TypeConversions.ResolveType(context.GetText()) };

    public override ASTNode? VisitPredefined_type(Predefined_typeContext context) =>
        new TypeNode(context) { baseType = ResolveType(context.GetText(), null) };

    public override ASTNode? VisitIsType(IsTypeContext context) =>
        new TypeNode(context) { baseType = TypeConversions.ResolveType(context.GetText()) };

    /// <summary>
    /// The range leaves out the angle brackets: &lt;A, B&gt; has five children, and 1 and 3 are
    /// visited.
    /// </summary>
    public override ASTNode? VisitType_argument_list(Type_argument_listContext context) =>
        EveryOther(context, 1, context.ChildCount - 1);

    public override ASTNode? VisitNamespace_or_type_name(Namespace_or_type_nameContext context)
    {
        var name = "";
        var typeArguments = new List<ASTNode?>();
        for (int i = 0; i < context.ChildCount; i++)
        {
            var child = context.GetChild(i);
            if (child is IdentifierContext) name = name.Length == 0 ? child.GetText() : name + "." + child.GetText();
            else if (child is Type_argument_listContext && Visit(child) is ExpressionsListNode args) typeArguments.AddRange(args.expressions);
        }

        var type = ResolveType(name, typeArguments);
        if (type != null) return new TypeNode(context) { baseType = type };

        // The text before the last dot is tried as the owner: if Color.Red is no type but Color
        // is, the result reads Red from Color. If the owner is unknown too, variable is null.
        int dot = name.LastIndexOf('.');
        if (dot < 0) throw new ScriptException("Failed parsing Namespace or Type " + name);

        var owner = ResolveType(name[..dot], typeArguments);
        return new MemberAccessNode(context)
        {
            variable = owner == null ? null : new TypeNode(context) { baseType = owner },
            name = name[(dot + 1)..],
        };
    }

    /// <summary>
    /// The builder's type lookup: the using table, "`n" for n type arguments, the host lookup,
    /// then the generic definition closed over the arguments.
    /// </summary>
    public Type? ResolveType(string fullTypePath, List<ASTNode?>? typeParams)
    {
        var path = ScriptContext.ResolveUsing(fullTypePath);
        int n = typeParams?.Count ?? 0;
        // List<int> looks up List`1 after the using table has been applied, then closes that
        // definition over int.
        if (n > 0) path += "`" + n;
        var type = TypeConversions.ResolveType(path);
        // An unknown name returns null before any type argument is checked, which leaves the
        // choice of error to the caller.
        if (type == null || n == 0) return type;

        var arguments = new Type[n];
        for (int i = 0; i < n; i++)
        {
            arguments[i] = (typeParams![i] as TypeNode)?.baseType
                ?? throw new ScriptException("Unresolved type argument " + (i + 1) + " of " + fullTypePath);
        }

        return type.MakeGenericType(arguments);
    }

}
