using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>The game's small helpers on lists, numbers, vectors and texts.</summary>
public static partial class ExtensionMethods
{
    public enum Axis
    {
        X = 0,
        Y = 1,
        Z = 2,
    }

    /// <summary>Adds the item unless the list holds it already; true when added.</summary>
    public static bool AddOnce<T>(this List<T> l, T i)
    {
        if (l.Contains(i)) return false;
        l.Add(i);
        return true;
    }

    /// <summary>A uniformly chosen element; the default for an empty list, the only one without a draw.</summary>
    public static T? RandomItem<T>(this IReadOnlyList<T> ts) => ts.Count switch
    {
        0 => default,
        1 => ts[0],
        _ => ts[SharedRandom.Range(0, ts.Count)],
    };

    public static T? RandomItem<T>(this List<T> ts) => ((IReadOnlyList<T>)ts).RandomItem();

    public static T? RandomItem<T>(this T[] ts) => ((IReadOnlyList<T>)ts).RandomItem();

    public static T RandomEnumItem<T>() where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        return values[SharedRandom.Range(0, values.Length)];
    }

    /// <summary>Shuffles the whole list with the shared generator.</summary>
    public static void Shuffle<T>(this IList<T> ts)
    {
        if (ts.Count > 0) ts.Shuffle(0, ts.Count - 1);
    }

    public static void Shuffle<T>(this IList<T> ts, Random rand)
    {
        for (var i = 0; i < ts.Count; i++) Swap(ts, i, rand.Next(i, ts.Count));
    }

    /// <summary>Shuffles the elements from <paramref name="frst"/> to <paramref name="last"/>, both included.</summary>
    public static void Shuffle<T>(this IList<T> ts, int frst, int last)
    {
        for (var i = frst; i <= last; i++) Swap(ts, i, SharedRandom.Range(i, last + 1));
    }

    private static void Swap<T>(IList<T> ts, int i, int j) => (ts[i], ts[j]) = (ts[j], ts[i]);

    public static void Log<T>(this IEnumerable<T> ts)
    {
        var index = 0;
        foreach (var t in ts) Engine.Log.Info("ts[" + index++ + "] : " + t);
    }

    public static float Remap(this float value, float from1, float to1, float from2, float to2) =>
        (value - from1) / (to1 - from1) * (to2 - from2) + from2;

    /// <summary>Only the largest unit of a duration: "1D", "3h", "2m", seconds rounded up to a multiple of 5.</summary>
    public static string FormatTime(double n)
    {
        var days = (long)(n / 86400);
        if (days > 0) return days + "D";
        var hours = (long)(n % 86400 / 3600);
        if (hours > 0) return hours + "h";
        var minutes = (long)(n % 3600 / 60);
        if (minutes > 0) return minutes + "m";
        var seconds = (long)(n % 60);
        return seconds > 0 ? (seconds + 4) / 5 * 5 + "s" : "";
    }

    public static void LogColored(this object content, string color) =>
        Engine.Log.Info("<color=" + color + ">" + content + "</color>");
}
