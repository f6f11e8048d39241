using System.Collections;
using System.Runtime.CompilerServices;
using Antlr4.Runtime;
using Antlr4.Runtime.Tree;

namespace Tamber.Tamber.csharp_grammar;

/// <summary>
/// The base of every rule node of the script parser. Most rule nodes hold a single child (chains
/// of one-operand expression levels), so a node is its own child list and keeps a single child
/// in one field, allocating an array only for more: a script's tree is half as many objects as
/// with a separate list per node, and each node no larger than it must be, which is most of what
/// parsing costs in garbage collection.
/// </summary>
public class ScriptRuleContext : ParserRuleContext, IList<IParseTree>
{
    // the only child, or an array holding all of them
    private object? _children;
    private int _childCount;

    // only this class stores the field, so what it holds is known by the count: no checked cast
    private IParseTree Single => Unsafe.As<IParseTree>(_children!);

    private IParseTree[] All => Unsafe.As<IParseTree[]>(_children!);

    public ScriptRuleContext()
    {
    }

    public ScriptRuleContext(ParserRuleContext parent, int invokingStateNumber)
        : base(parent, invokingStateNumber)
    {
    }

    // A one-child node (most of a tree) has its child's text: no builder for it.
    public override string GetText() => _childCount == 1 && children == this ? Single.GetText() : base.GetText();

    // The runtime reads the children through their list's interface, and each kind of rule node is a
    // type of its own, so every read would go through the slow interface lookup: read them here.
    public override int ChildCount => children == this ? _childCount : base.ChildCount;

    public override IParseTree GetChild(int i) =>
        children == this ? ((uint)i < (uint)_childCount ? (_childCount == 1 ? Single : All[i]) : null!) : base.GetChild(i);

    // A node whose children were copied from another (labelled alternatives) keeps the runtime's list.
    public override void AddChild(ITerminalNode t) => Append(t);

    public override void AddChild(RuleContext ruleInvocation) => Append(ruleInvocation);

    // straight to the own storage: through the list's interface each kind of node is a lookup of its own
    private void Append(IParseTree child)
    {
        if ((children ??= this) == this) Store(child);
        else children.Add(child);
    }

    int ICollection<IParseTree>.Count => _childCount;

    bool ICollection<IParseTree>.IsReadOnly => false;

    IParseTree IList<IParseTree>.this[int index]
    {
        get => ChildAt(index);
        set => SetChildAt(index, value);
    }

    void ICollection<IParseTree>.Add(IParseTree item) => Store(item);

    private void Store(IParseTree item)
    {
        switch (_childCount)
        {
            case 0:
                _children = item;
                break;
            case 1:
                _children = new[] { Single, item, null! };
                break;
            default:
                var all = All;
                if (_childCount == all.Length)
                {
                    Array.Resize(ref all, all.Length * 2);
                    _children = all;
                }

                all[_childCount] = item;
                break;
        }

        _childCount++;
    }

    void IList<IParseTree>.Insert(int index, IParseTree item)
    {
        if ((uint)index > (uint)_childCount) throw new ArgumentOutOfRangeException(nameof(index));
        ((ICollection<IParseTree>)this).Add(item);
        for (int i = _childCount - 1; i > index; i--) SetChildAt(i, ChildAt(i - 1));
        SetChildAt(index, item);
    }

    void IList<IParseTree>.RemoveAt(int index)
    {
        if ((uint)index >= (uint)_childCount) throw new ArgumentOutOfRangeException(nameof(index));
        for (int i = index; i < _childCount - 1; i++) SetChildAt(i, ChildAt(i + 1));
        _childCount--;
        if (_childCount == 0) _children = null;
        else if (_childCount == 1) _children = All[0];
        else All[_childCount] = null!;
    }

    bool ICollection<IParseTree>.Remove(IParseTree item)
    {
        int index = ((IList<IParseTree>)this).IndexOf(item);
        if (index < 0) return false;
        ((IList<IParseTree>)this).RemoveAt(index);
        return true;
    }

    int IList<IParseTree>.IndexOf(IParseTree item)
    {
        for (int i = 0; i < _childCount; i++)
        {
            if (Equals(ChildAt(i), item)) return i;
        }

        return -1;
    }

    bool ICollection<IParseTree>.Contains(IParseTree item) => ((IList<IParseTree>)this).IndexOf(item) >= 0;

    void ICollection<IParseTree>.Clear()
    {
        _children = null;
        _childCount = 0;
    }

    void ICollection<IParseTree>.CopyTo(IParseTree[] array, int arrayIndex)
    {
        for (int i = 0; i < _childCount; i++) array[arrayIndex + i] = ChildAt(i);
    }

    IEnumerator<IParseTree> IEnumerable<IParseTree>.GetEnumerator()
    {
        for (int i = 0; i < _childCount; i++) yield return ChildAt(i);
    }

    IEnumerator IEnumerable.GetEnumerator() => ((IEnumerable<IParseTree>)this).GetEnumerator();

    private IParseTree ChildAt(int index)
    {
        if ((uint)index >= (uint)_childCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _childCount == 1 ? Single : All[index];
    }

    private void SetChildAt(int index, IParseTree value)
    {
        if ((uint)index >= (uint)_childCount) throw new ArgumentOutOfRangeException(nameof(index));
        if (_childCount == 1) _children = value;
        else All[index] = value;
    }
}
