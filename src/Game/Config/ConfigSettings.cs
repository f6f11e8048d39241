using System.Text;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// Where the remote configuration comes from and how its cache is enciphered
/// (resources "Config/ConfigSettings"). The key and IV are secrets: never log them.
/// </summary>
public sealed class ConfigSettings : IDesignerAsset
{
    public const string PATH_IN_RESOURCES = "Config/ConfigSettings";
    public const int KeyLength = 16;

    /// <summary>Address of the configuration text; empty: the cache only.</summary>
    public string ConfigUrl = "";

    /// <summary>Cache file name inside the data folder (an "r" is appended).</summary>
    public string ConfigCacheFile = "config.cache";

    /// <summary>AES-128 key: 16 ASCII characters, shared with the configuration server.</summary>
    public string key = "";

    /// <summary>AES initialisation vector: 16 ASCII characters, shared with the configuration server.</summary>
    public string salt = "";

    /// <summary>The address to fetch: the start options' when given, else the file's.</summary>
    public string EffectiveUrl(string? overrideUrl) => overrideUrl is { Length: > 0 } url ? url : ConfigUrl;

    public byte[] KeyBytes => Encoding.ASCII.GetBytes(key);

    public byte[] SaltBytes => Encoding.ASCII.GetBytes(salt);

    public static ConfigSettings Load() => DesignerData.Load<ConfigSettings>(PATH_IN_RESOURCES);

    public void Validate(DesignerValidation v)
    {
        v.Require(ConfigUrl.Length == 0 || ConfigAddress.IsAllowed(ConfigUrl), nameof(ConfigUrl),
            "must be an https:// address (plain http only for 127.0.0.1), got \"" + ConfigUrl + "\"");
        v.Require(ConfigCacheFile.Trim().Length > 0, nameof(ConfigCacheFile), "must name a file");
        v.Require(Path.GetFileName(ConfigCacheFile) == ConfigCacheFile, nameof(ConfigCacheFile),
            "must be a plain file name without folders");
        // The values themselves are secret: the messages give only their length.
        v.Require(IsKey(key), nameof(key), $"must be {KeyLength} ASCII characters (it has {key.Length})");
        v.Require(IsKey(salt), nameof(salt), $"must be {KeyLength} ASCII characters (it has {salt.Length})");
    }

    private static bool IsKey(string value) => value.Length == KeyLength && value.All(char.IsAscii);
}
