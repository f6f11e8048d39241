using System.Collections;
using Korvessa.Engine;

namespace Korvessa.Game;

public sealed partial class ConfigManager
{
    public const float DownloadTimeoutSeconds = 8f;
    private const string CacheSuffix = "r";
    public const string NotCachedWarning = "CFG> The downloaded configuration has errors: it is used for this run, the cache keeps the previous one";

    public const string DeactivatedWarning = "CFG> Deactivated during the configuration download: the cached configuration is used";

    // The downloaded text, kept until its application shows whether it is good enough to cache.
    private string? _textToCache;
    private bool _downloading;

    /// <summary>The cache path without its trailing "r".</summary>
    public string CacheFile => DataFolder.File(Settings.ConfigCacheFile);

    private void StartLoading()
    {
        string url;
        try
        {
            url = Settings.EffectiveUrl(UrlOverride);
        }
        catch (DesignerDataException e)
        {
            Log.Error(e.Message);
            Log.Info("No configuration loaded");
            _isLoaded = true;
            return;
        }

        if (url.Length > 0 && !ConfigAddress.IsAllowed(url))
        {
            Log.Error("CFG> Refused configuration address " + url + " : only https:// (plain http only for 127.0.0.1)");
            url = "";
        }

        if (url.Length > 0 && Reachability.InternetReachability != NetworkReachability.NotReachable)
        {
            _downloading = true;
            StartRoutine(DownloadConfig(url));
            return;
        }

        if (!TryLoadingFromCache()) Log.Info("No configuration loaded");
        _isLoaded = true;
    }

    private IEnumerator DownloadConfig(string uri)
    {
        using var request = WebRequest.Get(ConfigAddress.WithCacheBuster(uri, SharedRandom.Range(0, 99999)));
        request.Timeout = (int)DownloadTimeoutSeconds;
        request.SendWebRequest();
        // Real time: a sped-up game (headless runs, a time scale) must not abort a request the server is still answering.
        float sentAt = Time.realtimeSinceStartup;
        bool timedOut = false;
        while (!request.IsDone)
        {
            yield return WaitForEndOfFrame.Instance;
            if (request.IsDone) break;
            if (Time.realtimeSinceStartup - sentAt > DownloadTimeoutSeconds)
            {
                request.Abort();
                timedOut = true;
                break;
            }
        }

        if (!request.IsDone || timedOut || request.Result != WebRequestResult.Success)
        {
            Log.Error("Error loading config : " + (timedOut ? "Timeout Abortion" : request.Error ?? "Error unknown"));
            TryLoadingFromCache();
        }
        else
        {
            try
            {
                var text = ConfigAddress.IsEnciphered(uri)
                    ? ConfigCipher.Decrypt(request.Data, Settings.KeyBytes, Settings.SaltBytes)
                    : ConfigCipher.DecodeText(request.Data);
                int errorsBefore = ConfigLog.Errors;
                ParseConfig(text);
                // Cached only once it has also been applied without an error (see ApplyPanel):
                // a text that fails, or takes the game down, must not come back at every start.
                if (ConfigLog.Errors == errorsBefore) _textToCache = text;
                else Log.Warning(NotCachedWarning);
            }
            catch (Exception e)
            {
                Log.Error("Failed parsing web config : " + ConfigLog.Shown(e.Message, 1000));
                TryLoadingFromCache();
            }
        }

        _downloading = false;
        _isLoaded = true;
    }

    // A deactivated object's download stops for good: settle on the cache, or a controller waiting for the
    // configuration would wait for ever. A component merely disabled keeps its routines: stop the download too,
    // or its late answer would replace the configuration the game has started with.
    protected override void OnDisable()
    {
        if (!_downloading) return;
        _downloading = false;
        StopAllRoutines();
        Log.Warning(DeactivatedWarning);
        TryLoadingFromCache();
        _isLoaded = true;
    }

    /// <summary>True when a cache was read and parsed; a bad cache is logged and leaves the configuration as it was.</summary>
    private bool TryLoadingFromCache()
    {
        try
        {
            var path = CacheFile + CacheSuffix;
            if (!File.Exists(path)) return false;
            Log.Info("Loading config from cyphered cache");
            ParseConfig(ConfigCipher.Decrypt(File.ReadAllBytes(path), Settings.KeyBytes, Settings.SaltBytes));
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return false;
        }
    }

    /// <summary>Caches the downloaded text once it has been applied, when nothing in it failed.</summary>
    private void CacheAppliedText(bool failed)
    {
        var text = _textToCache;
        _textToCache = null;
        if (text == null) return;
        if (failed) Log.Warning(NotCachedWarning);
        else SaveToCache(text);
    }

    /// <summary>Replaces the cache whole: a crash while writing leaves the previous good text readable.</summary>
    private void SaveToCache(string cfgText)
    {
        try
        {
            var path = CacheFile + CacheSuffix;
            var temporary = path + ".tmp";
            File.WriteAllBytes(temporary, ConfigCipher.Encrypt(cfgText, Settings.KeyBytes, Settings.SaltBytes));
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
