/*
 * Creates the array or object that a new expression names. CreateArray either makes an unfilled
 * array from evaluated lengths, or takes its sizes from nested initializer lists and fills it.
 * CreateObject runs a resolved constructor, or takes a default instance when there are no
 * arguments, then adds any items through IList. The arrayInitializer field serves both paths, as
 * array elements or as collection items.
 */
using System.Collections;
using System.Reflection;
using Antlr4.Runtime;
using Tamber.Tamber;

namespace Tamber.AST;

/// <summary>new: arrays by lengths or initializer, objects by constructor, then collection items.</summary>
public sealed class ObjectCreationNode(ParserRuleContext? ctx) : ASTNode(ctx)
{
    public Type? objectType;
    public List<ASTNode?>? parametters;
    public List<ASTNode?>? arrayInitializer;
    public List<ASTNode?>? arrayDimentions;

    public override string? ErrorContext
    {
        get
        {
            var text = objectType?.FullName ?? "Unresolved Type";
            if (arrayDimentions != null) text += " Dimentions:" + arrayDimentions.Count;
            if (arrayInitializer != null) text += " Initializer:" + arrayInitializer.Count;
            return text;
        }
    }

    public override object? _Evaluate(ExecutionContext context)
    {
        var type = objectType ?? throw new ScriptException("Cannot create an object of an unresolved type");
        return type.IsArray ? CreateArray(type, context) : CreateObject(type, context);
    }

    private Array CreateArray(Type type, ExecutionContext context)
    {
        var elementType = type.GetElementType()!;
        if (arrayInitializer == null)
        {
            var dims = arrayDimentions ?? [];
            var lengths = new int[dims.Count];
            long count = 1;
            for (int i = 0; i < lengths.Length; i++)
            {
                lengths[i] = TypeConversions.ReadInt32(EvaluateRequired(dims[i], context, "array length"));
                // Running product of the lengths, a negative one counting as 0: lengths 1000 and
                // 500 give 1000, then 500000, so Build receives 8000, then 4000000.
                count *= Math.Max(lengths[i], 0);
                ScriptLimits.Build(count * ElementBytes);
            }

            // A negative length gets this far and is refused by Array.CreateInstance itself.
            return Array.CreateInstance(elementType, lengths);
        }

        int rank = type.GetArrayRank();
        var sizes = new int[rank];
        sizes[0] = arrayInitializer.Count;
        // Each inner size is read from the first list at its depth: {{1, 2, 3}, {4, 5, 6}} gives
        // sizes {2, 3}. An empty outer list makes every size 0, as there is no first item to look
        // into.
        for (int d = 1; d < rank; d++) sizes[d] = sizes[0] == 0 ? 0 : NestedList(FirstAtDepth(d)).expressions.Count;

        var array = Array.CreateInstance(elementType, sizes);
        // Sizes such as {2, 0} must stop here, or the loop below would read item 0 of an empty
        // list.
        if (array.Length == 0) return array;

        // Dimensions 1 and up count like an odometer (last fastest); dimension 0 runs inside.
        var at = new int[rank];
        while (true)
        {
            // With sizes {2, 3} the order is [0,0], [1,0], [0,1], [1,1], [0,2], [1,2], so {{1, 2,
            // 3}, {4, 5, 6}} is evaluated as 1, 4, 2, 5, 3, 6.
            for (at[0] = 0; at[0] < sizes[0]; at[0]++)
            {
                var item = arrayInitializer[at[0]];
                for (int d = 1; d < rank; d++) item = NestedList(item).expressions[at[d]];
                var value = EvaluateRequired(item, context, "array element");
                array.SetValue(TypeConversions.ConvertType(value, elementType), at);
            }

            // A dimension that reaches its size returns to 0 and carries into the one before it.
            // Once all of them have wrapped, k falls to 0 and the array is full; with rank 1, k
            // starts at 0 and a single pass is enough.
            int k = rank - 1;
            while (k >= 1 && ++at[k] == sizes[k]) at[k--] = 0;
            if (k < 1) return array;
        }
    }

    // A reference or a number: close enough to bound what an array takes before it is made.
    private const long ElementBytes = 8;

    /// <summary>
    /// Depth 1 gives the first outer item, depth 2 the first item inside that one. The outer list
    /// must not be empty, which the caller ensures by testing sizes[0].
    /// </summary>
    private ASTNode? FirstAtDepth(int depth)
    {
        var node = arrayInitializer![0];
        for (int k = 1; k < depth; k++) node = NestedList(node).expressions[0];
        return node;
    }

    private static ExpressionsListNode NestedList(ASTNode? node) =>
        node as ExpressionsListNode ?? throw new ScriptException("Array initializer needs a nested list here");

    private object CreateObject(Type type, ExecutionContext context)
    {
        var values = new object?[parametters?.Count ?? 0];
        for (int i = 0; i < values.Length; i++) values[i] = EvaluateRequired(parametters![i], context, "constructor argument");

        object created;
        if (values.Length > 0)
        {
            var types = TypeConversions.GetTypes(values);
            var constructor = TypeConversions.ResolveConstructor(type, types)
                ?? throw new ScriptException("Unresolved constructor " + (type.FullName ?? "null") + ToStringList(types));
            var args = TypeConversions.BuildArguments(constructor.GetParameters(), values);
            if (ScriptLimits.TakesSizes(type)) ScriptLimits.CheckSizeArguments(type, args);
            long allocatedBefore = ScriptLimits.AllocatedSoFar();
            // As in MethodCallNode, an exception from the constructor arrives without a reflection
            // wrapper.
            created = constructor.Invoke(BindingFlags.DoNotWrapExceptions, null, args, null);
            ScriptLimits.Built(ScriptLimits.AllocatedSoFar() - allocatedBefore);
        }
        else
        {
            created = TypeConversions.DefaultInstance(type)!;
        }

        // Items go in after construction, so they follow whatever the constructor put in the list.
        if (arrayInitializer != null) AddItems(created, context);
        return created;
    }

    private void AddItems(object created, ExecutionContext context)
    {
        var type = created.GetType();
        // The item type is read from the first generic argument, so a non-generic list such as
        // ArrayList is refused too.
        if (created is not IList list || !type.IsGenericType)
        {
            throw new ScriptException("Cannot add initializer items to " + type.FullName + ": it is not a list");
        }

        var itemType = type.GetGenericArguments()[0];
        foreach (var item in arrayInitializer!)
        {
            // IList.Add on a generic list rejects a boxed value of another type, so an int item
            // for a List<long> has to become a long first.
            list.Add(TypeConversions.ConvertType(EvaluateRequired(item, context, "collection item"), itemType));
        }
    }
}
