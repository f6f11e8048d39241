/*
 * Computes a quadratic from three public coefficients, for float or int input.
 */
namespace Korvessa.Game;

/// <summary>C + A·x² + B·x, evaluated in single precision.</summary>
public sealed class Polynomial
{
    public float A;
    public float B;
    public float C;

    public Polynomial()
    {
    }

    public Polynomial(float a, float b, float c)
    {
        A = a;
        B = b;
        C = c;
    }

    public float Evaluate(float x) => C + (A * x * x + B * x);

    /// <summary>
    /// Rounds towards negative infinity: -0.5 gives -1, not 0.
    /// </summary>
    public int Evaluate(int x) => (int)MathF.Floor(Evaluate((float)x));
}
