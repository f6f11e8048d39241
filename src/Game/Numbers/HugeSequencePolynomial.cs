/*
 * Steps a level counter and recomputes CurrentValue from the coefficients at each step, so no
 * rounding error carries over from one level to the next.
 */
namespace Korvessa.Game;

/// <summary>a × level² + b × level + c, stepped one level at a time.</summary>
public struct HugeSequencePolynomial
{
    public HugeNumber CurrentValue;
    public int level;
    public HugeNumber a;
    public HugeNumber b;
    public HugeNumber c;

    public HugeSequencePolynomial(HugeNumber a, HugeNumber b, HugeNumber c)
    {
        CurrentValue = default;
        level = 0;
        this.a = a;
        this.b = b;
        this.c = c;
        Init();
    }

    public void Init()
    {
        level = 0;
        CurrentValue = c;
        CurrentValue.Round();
    }

    public void Next()
    {
        level += 1;
        CurrentValue = GetValue(level);
    }

    public void SetLevel(int lvl)
    {
        // Stepping only goes up, so a lower level restarts from 0.
        if (lvl < level) Init();
        while (level < lvl) Next();
    }

    public readonly HugeNumber GetValue(int v) => a * (v * v) + b * v + c;

    /// <summary>
    /// Both ends count: with a = 1, b = 0, c = 1, GetSum(2) is 1 + 2 + 5 = 8.
    /// </summary>
    public readonly HugeNumber GetSum(int v)
    {
        HugeNumber sum = 0;
        for (var i = 0; i <= v; i++) sum += GetValue(i);
        return sum;
    }

    public readonly HugeNumber GetSum() => GetSum(level);
}
