/*
 * Holds the values in two static tables, one for vectors and one for floats, which a reset handler
 * empties together. Names are case-sensitive, and setting a name again replaces its value.
 */
using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>Named values shared by every material of the game (light direction, ambient level).</summary>
public static class ShaderGlobals
{
    private static readonly Dictionary<string, Vector4> Vectors = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, float> Floats = new(StringComparer.Ordinal);

    static ShaderGlobals() => EngineLoop.AddResetHandler(() =>
    {
        Vectors.Clear();
        Floats.Clear();
    });

    public static void SetGlobalVector(string name, Vector4 value) => Vectors[name] = value;

    public static void SetGlobalFloat(string name, float value) => Floats[name] = value;

    /// <summary>
    /// A name not set since the last reset reads as the zero vector instead of throwing.
    /// </summary>
    public static Vector4 GetGlobalVector(string name) => Vectors.GetValueOrDefault(name);

    public static float GetGlobalFloat(string name) => Floats.GetValueOrDefault(name);
}
