/*
 * Stores parse-tree children with element 0 in first and element i in rest[i - 1], so a node with
 * one child needs no array. The indexer hides that split, and the searching, shifting and copying
 * methods go through it. Only slots below count are valid; rest may be longer than the elements it
 * holds.
 */
using System.Collections;
using Antlr4.Runtime.Tree;

namespace Tamber.Tamber.csharp_grammar;

/// <summary>A list of parse-tree children that keeps the first one inline and allocates for more.</summary>
internal sealed class ChildList : IList<IParseTree>
{
    private IParseTree? first;
    private IParseTree[]? rest;
    private int count;

    public int Count => count;

    public bool IsReadOnly => false;

    public IParseTree this[int index]
    {
        get
        {
            // The unsigned cast turns a negative index into a huge number, so one comparison
            // rejects both ends.
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            return index == 0 ? first! : rest![index - 1];
        }
        set
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            if (index == 0) first = value;
            else rest![index - 1] = value;
        }
    }

    public void Add(IParseTree item)
    {
        if (count == 0)
        {
            first = item;
        }
        else
        {
            rest ??= new IParseTree[2];
            // rest holds count - 1 elements. With three children and rest of length 2 it is full,
            // so the fourth doubles it to 4.
            if (count - 1 == rest.Length) Array.Resize(ref rest, rest.Length * 2);
            rest[count - 1] = item;
        }

        count++;
    }

    public void Insert(int index, IParseTree item)
    {
        if ((uint)index > (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        Add(item);
        // Add has already made room, so elements move up from the end. Inserting x at 0 in [a, b]
        // goes [a, b, x], [a, b, b], [a, a, b], then [x, a, b].
        for (int i = count - 1; i > index; i--) this[i] = this[i - 1];
        this[index] = item;
    }

    public void RemoveAt(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        for (int i = index; i < count - 1; i++) this[i] = this[i + 1];
        count--;
        // After the decrement, count is the index of the vacated slot; clearing it keeps the list
        // from holding on to a removed node.
        if (count == 0) first = null;
        else rest![count - 1] = null!;
    }

    public bool Remove(IParseTree item)
    {
        int index = IndexOf(item);
        if (index < 0) return false;
        RemoveAt(index);
        return true;
    }

    public int IndexOf(IParseTree item)
    {
        for (int i = 0; i < count; i++)
        {
            if (Equals(this[i], item)) return i;
        }

        return -1;
    }

    public bool Contains(IParseTree item) => IndexOf(item) >= 0;

    public void Clear()
    {
        first = null;
        rest = null;
        count = 0;
    }

    public void CopyTo(IParseTree[] array, int arrayIndex)
    {
        for (int i = 0; i < count; i++) array[arrayIndex + i] = this[i];
    }

    public IEnumerator<IParseTree> GetEnumerator()
    {
        for (int i = 0; i < count; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
