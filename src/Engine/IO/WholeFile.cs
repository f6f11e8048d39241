using System.Globalization;

namespace Korvessa.Engine;

/// <summary>
/// Files that are only ever seen whole: a write goes to a temporary file, flushed to disk and then renamed over
/// the old one; a file that cannot be read is moved aside under the first free "NAME.corrupt-N".
/// </summary>
public static class WholeFile
{
    /// <summary>Writes through <paramref name="temp"/>; on failure the temporary file is removed and the error passed on.</summary>
    public static void Write(string path, string temp, Action<Stream> write)
    {
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Moves the file to the first free "PATH.corrupt-N" and gives that name; a failed move is passed on.</summary>
    public static string MoveAside(string path)
    {
        for (var i = 1; ; i++)
        {
            var aside = string.Create(CultureInfo.InvariantCulture, $"{path}.corrupt-{i}");
            if (File.Exists(aside)) continue;
            File.Move(path, aside);
            return aside;
        }
    }

    /// <summary>Deletes the file if it can; one left behind is never taken for the real file.</summary>
    public static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next write or start.
        }
    }
}
