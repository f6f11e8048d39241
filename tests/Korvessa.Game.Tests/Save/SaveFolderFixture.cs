/*
 * Resets the engine and points DataFolder at a new temporary folder before each test, then resets
 * again and deletes the folder afterwards.
 */
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>A fresh engine and a private data folder for each test.</summary>
public abstract class SaveFolderFixture : IDisposable
{
    protected readonly string Folder = Directory.CreateTempSubdirectory("korvessa-save-").FullName;

    protected SaveFolderFixture()
    {
        EngineLoop.Reset();
        DataFolder.Set(Folder);
    }

    protected string SavePath => Path.Combine(Folder, "save.json");

    public virtual void Dispose()
    {
        EngineLoop.Reset();
        // An IOException during clean-up is swallowed so that it cannot fail a test.
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
