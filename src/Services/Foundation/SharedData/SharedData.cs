/*
 * Forwards static calls to a controller that exists only between Init and ResetService. Outside
 * that span writes are dropped, reads give null and CanShareData is false. Init also stores the
 * application's version and build under keys built by VersionKeys.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Korvessa.Engine;
using Velgor.AppId;
using Velgor.ServicesManagerNS;

namespace Velgor.SharedDataNS;

/// <summary>Static facade over the platform's shared-data controller; records the application's version at start.</summary>
public sealed class SharedData : IService
{
    private static ISharedDataController? _controller;

    public ServiceStatus Init()
    {
        // The controller must be set before SaveVersion, which writes through the static setters.
        _controller = new AndroidController();
        _controller.Init();
        SaveVersion();
        return ServiceStatus.SUCCESS;
    }

    public void ResetService()
    {
        _controller?.Reset();
        _controller = null;
    }

    public static void SetString(string key, string value) => _controller?.SetString(key, value);

    public static void SetInt(string key, int value) => _controller?.SetInt(key, value);

    public static void SetFloat(string key, float value) => _controller?.SetFloat(key, value);

    public static string? GetString(string key) => _controller?.GetString(key);

    public static int? GetInt(string key) => _controller?.GetInt(key);

    public static float? GetFloat(string key) => _controller?.GetFloat(key);

    public static void SetJSON(string key, JsonNode node) => SetString(key, node.ToJsonString());

    /// <summary>
    /// Null and empty text both give null without parsing; malformed text makes the parser throw.
    /// </summary>
    public static JsonNode? GetJSON(string key) => GetString(key) is { Length: > 0 } text ? JsonNode.Parse(text) : null;

    public static bool CanShareData() => _controller?.CanShareData() ?? false;

    /// <summary>The keys the version is recorded under: AppSlug (+ ".ota" for over-the-air builds) + "_version" / "_build".</summary>
    public static (string versionKey, string buildKey) VersionKeys(string appSlug, string packageIdentifier)
    {
        // The slug "game" with an identifier ending in ".ota" gives "game.ota_version" and
        // "game.ota_build".
        var prefix = appSlug + (packageIdentifier.EndsWith(".ota", StringComparison.Ordinal) ? ".ota" : "");
        return (prefix + "_version", prefix + "_build");
    }

    private static void SaveVersion()
    {
        // ApplicationIdService must already be at SUCCESS, so it has to come earlier in the
        // settings list. Otherwise nothing is recorded, yet Init still reports SUCCESS.
        var ids = ServicesManager.Instance?.GetService<ApplicationIdService>();
        if (ids is null) return;
        var (versionKey, buildKey) = VersionKeys(ids.AppSlug, Application.identifier);
        SetString(versionKey, ids.Version);
        // The invariant culture keeps the stored number independent of the device's language.
        SetString(buildKey, ids.BuildNumber.ToString(CultureInfo.InvariantCulture));
    }
}
