/*
 * Hands a path to the user "nobody" by finding that user's ids in the passwd file and passing them
 * to libc's chown.
 */
using System.Runtime.InteropServices;

namespace Korvessa.Desktop.Tests;

/// <summary>The user "nobody", for tests that need file rights to hold while they run as root.</summary>
internal static partial class UnprivilegedUser
{
    public const string Name = "nobody";

    public static void GiveAway(string path)
    {
        var (uid, gid) = Ids();
        // chown returns 0 on success; the errno is readable here because the import sets
        // SetLastError.
        if (Chown(path, uid, gid) != 0) throw new InvalidOperationException($"chown {path} failed: errno {Marshal.GetLastPInvokeError()}");
    }

    private static (int Uid, int Gid) Ids()
    {
        // A passwd line reads name:password:uid:gid and so on, so fields 2 and 3 hold the ids.
        var entry = File.ReadLines("/etc/passwd").Select(l => l.Split(':')).FirstOrDefault(f => f[0] == Name)
            ?? throw new InvalidOperationException($"No user \"{Name}\" on this machine.");
        return (int.Parse(entry[2], System.Globalization.CultureInfo.InvariantCulture), int.Parse(entry[3], System.Globalization.CultureInfo.InvariantCulture));
    }

    [LibraryImport("libc", EntryPoint = "chown", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Chown(string path, int uid, int gid);
}
