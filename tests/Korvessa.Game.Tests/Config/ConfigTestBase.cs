/*
 * Gives the configuration tests a common start: xUnit builds a new instance for each test, so the
 * constructor resets the engine and opens the log capture before it, and Dispose cleans up after
 * it. Tests either parse text directly or write an enciphered cache file and start a ConfigManager
 * over it. Settings, CachePath and WriteCache share the key, salt and file name, so what one
 * writes the manager can read.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using Korvessa.Engine;

namespace Korvessa.Game.Tests;

/// <summary>A fresh engine, data folder and configuration for each test, and a running manager on demand.</summary>
public abstract class ConfigTestBase : IDisposable
{
    // The same 16-character pair as resources/Config/ConfigSettings.json, with which the fixtures were enciphered.
    protected const string Key = "q7Vd2LmX9pTz4RkA";
    /// <summary>
    /// Sixteen ASCII characters give the 16 bytes of an AES block; HostileConfigTests passes them
    /// as the CBC initialization vector.
    /// </summary>
    protected const string Salt = "Hn3Ws8Yc1Bf6Ju0E";

    /// <summary>
    /// A field initializer runs before the constructor body, so the folder exists when
    /// DataFolder.Set needs it.
    /// </summary>
    protected readonly string Folder = Directory.CreateTempSubdirectory("korvessa-config-").FullName;
    protected readonly LogCapture LogCapture;

    protected ConfigTestBase()
    {
        EngineLoop.Reset();
        DataFolder.Set(Folder);
        Reachability.Override = NetworkReachability.ReachableViaLocalAreaNetwork;
        ConfigFixtureController.Reset();
        ConfigFixtureController.AllowInScripts();
        // A fixed seed makes random draws repeat from run to run.
        SharedRandom.InitState(1234);
        // Opened last, so messages from the setup above stay out of Errors and Warnings.
        LogCapture = Log.Capture(global: true);
    }

    public virtual void Dispose()
    {
        LogCapture.Dispose();
        EngineLoop.Reset();
        Reachability.Override = null;
        // A file still held open must not fail a test that has already finished.
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    protected static ConfigSettings Settings(string url = "", string cacheFile = "test.cache") =>
        new() { ConfigUrl = url, ConfigCacheFile = cacheFile, key = Key, salt = Salt };

    /// <summary>
    /// The file on disk has an extra r: test.cache becomes test.cacher.
    /// </summary>
    protected string CachePath(string cacheFile = "test.cache") => Path.Combine(Folder, cacheFile + "r");

    protected IEnumerable<string> Errors => LogCapture.At(LogLevel.Error);

    protected IEnumerable<string> Warnings => LogCapture.At(LogLevel.Warning);

    /// <summary>A manager with the given settings, stepped (in small game-time steps) until it reports itself loaded.</summary>
    protected static ConfigManager StartManager(ConfigSettings settings, string? urlOverride = null)
    {
        var manager = StartingManager(settings, urlOverride);
        StepUntil(() => manager.IsLoaded);
        return manager;
    }

    /// <summary>A manager with the given settings; it starts loading in the next frame.</summary>
    protected static ConfigManager StartingManager(ConfigSettings settings, string? urlOverride = null)
    {
        var holder = new SceneObject("Config");
        // The holder stays inactive until the settings are assigned, so the manager cannot start
        // without them.
        holder.SetActive(false);
        var manager = holder.AddComponent<ConfigManager>();
        manager.Settings = settings;
        manager.UrlOverride = urlOverride;
        holder.SetActive(true);
        return manager;
    }

    protected static void StepUntil(Func<bool> condition, float delta = 0.001f)
    {
        // The limit is ten seconds of real time, whatever delta is; the sleep lets other threads,
        // such as a download, get on between steps.
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException("condition not reached");
            EngineLoop.Step(delta);
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// The compiler fills in source with the path of the calling file, so the fixtures folder is
    /// looked up beside the caller and the source tree must exist at run time.
    /// </summary>
    protected static string FixturePath(string name, [CallerFilePath] string source = "") =>
        Path.Combine(Path.GetDirectoryName(source)!, "fixtures", name);

    protected static void WriteCache(string path, string text) =>
        File.WriteAllBytes(path, ConfigCipher.Encrypt(text, System.Text.Encoding.ASCII.GetBytes(Key), System.Text.Encoding.ASCII.GetBytes(Salt)));
}
