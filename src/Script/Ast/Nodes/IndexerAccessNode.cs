/*
 * Reads and writes container[indices], with integer indices for arrays and a reflected indexer
 * property for other containers. A read that yields a struct leaves its container and indices in
 * _arrayCached and _indicesCached; MemberAccessNode then changes the boxed copy and calls SetBack
 * to store it. SetBack therefore relies on an earlier _Evaluate of the same node, and Cleanup
 * drops both references.
 */
using System.Reflection;
using Antlr4.Runtime;
using Tamber.Tamber;

namespace Tamber.AST;

/// <summary>
/// container[indices] on arrays and host indexers. A struct read from a container is
/// remembered with its place until the end of the run, so that a member store on it can be
/// written back (list[0].x = 1).
/// </summary>
public sealed class IndexerAccessNode(ParserRuleContext? ctx) : ASTNode(ctx), ICleanable
{
    public ASTNode? variable;
    public readonly List<ASTNode?> indicesExpression = [];
    /// <summary>
    /// Chosen from the container and index types of the first access through an indexer, then kept
    /// for later reads and writes by this node; later index values are converted to its parameter
    /// types.
    /// </summary>
    public PropertyInfo? _indexerProperty;
    public object? _arrayCached;
    /// <summary>
    /// An int[] when _arrayCached is an array, otherwise the object?[] passed to the indexer;
    /// SetBack casts by the same split, so both fields must be set together.
    /// </summary>
    public object? _indicesCached;

    public override object? _Evaluate(ExecutionContext context)
    {
        var container = Container(context);
        object? element;
        object indices;
        if (container is Array array)
        {
            var at = ArrayIndices(context);
            element = array.GetValue(at);
            indices = at;
        }
        else
        {
            var at = IndexerIndices(container, context);
            element = _indexerProperty!.GetValue(container, at);
            indices = at;
        }

        // The element is a boxed copy, so a member store on it would not reach the container
        // unless its place is kept here.
        if (element != null && TypeConversions.isStruct(element.GetType()))
        {
            _arrayCached = container;
            _indicesCached = indices;
            ScriptContext.AddToCLeanupList(this);
        }

        return element;
    }

    public override object? _Set(object? value, ExecutionContext context)
    {
        var container = Container(context);
        if (container is Array array)
        {
            var at = ArrayIndices(context);
            array.SetValue(TypeConversions.ConvertType(value, array.GetType().GetElementType()!), at);
            return value;
        }

        var indices = IndexerIndices(container, context);
        var converted = TypeConversions.ConvertType(value, _indexerProperty!.PropertyType);
        // a store through a host indexer can grow its container (a dictionary's new key)
        long allocatedBefore = ScriptLimits.AllocatedSoFar();
        _indexerProperty.SetValue(container, converted, indices);
        // Charges only what was allocated between the two readings; evaluating the indices and
        // converting the value happened before the first.
        ScriptLimits.Built(ScriptLimits.AllocatedSoFar() - allocatedBefore);
        return converted;
    }

    /// <summary>Stores a changed struct back where it was last read from.</summary>
    public void SetBack(object? value)
    {
        // With no remembered place there is nothing to write to, and the call does nothing.
        if (_arrayCached == null || _indicesCached == null) return;
        if (_arrayCached is Array array)
        {
            array.SetValue(value, (int[])_indicesCached);
            Cleanup();
        }
        else
        {
            _indexerProperty?.SetValue(_arrayCached, value, (object?[])_indicesCached);
        }
    }

    public void Cleanup()
    {
        _arrayCached = null;
        _indicesCached = null;
    }

    private object Container(ExecutionContext context) =>
        EvaluateRequired(variable, context, "indexed container")
            ?? throw new ScriptException("Null reference: indexing a null value");

    private int[] ArrayIndices(ExecutionContext context)
    {
        // One index per dimension, evaluated left to right: grid[1, 2] gives {1, 2}.
        var at = new int[indicesExpression.Count];
        for (int i = 0; i < at.Length; i++) at[i] = TypeConversions.ReadInt32(EvaluateRequired(indicesExpression[i], context, "index"));
        return at;
    }

    private object?[] IndexerIndices(object container, ExecutionContext context)
    {
        var values = new object?[indicesExpression.Count];
        // The values come before the look-up because their runtime types select the indexer.
        for (int i = 0; i < values.Length; i++) values[i] = EvaluateRequired(indicesExpression[i], context, "index");
        if (_indexerProperty == null)
        {
            var type = ScriptHostTypes.BindingType(container.GetType());
            _indexerProperty = TypeConversions.ResolveIndexer(type, TypeConversions.GetTypes(values))
                ?? throw new ScriptException("No indexer of " + type.FullName + " takes " + TypeList(values));
        }

        var ps = _indexerProperty.GetIndexParameters();
        // Converted in place, so the array that _Evaluate remembers already holds the indexer's
        // own parameter types when SetBack reuses it.
        for (int i = 0; i < values.Length && i < ps.Length; i++) values[i] = TypeConversions.ConvertType(values[i], ps[i].ParameterType);
        return values;
    }
}
