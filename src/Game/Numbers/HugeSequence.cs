namespace Korvessa.Game;

/// <summary>start × mul^level + offset + level × add, stepped one level at a time.</summary>
public struct HugeSequence
{
    public HugeNumber CurrentValue;
    public int level;
    public HugeNumber state;
    public HugeNumber start;
    public HugeNumber mul;
    public HugeNumber add;
    public HugeNumber offset;

    public HugeSequence(HugeNumber start, HugeNumber mul, HugeNumber add, HugeNumber offset)
    {
        CurrentValue = default;
        level = 0;
        state = default;
        this.start = start;
        this.mul = mul;
        this.add = add;
        this.offset = offset;
        Init();
    }

    public void Init()
    {
        level = 0;
        state = start;
        CurrentValue = start + offset;
        CurrentValue.Round();
    }

    public void Next()
    {
        level += 1;
        // The state keeps its full precision; only the value shown is rounded.
        state *= mul;
        CurrentValue = state + offset + level * add;
        CurrentValue.Round();
    }

    public void SetLevel(int lvl)
    {
        if (lvl < level) Init();
        while (level < lvl) Next();
    }
}
