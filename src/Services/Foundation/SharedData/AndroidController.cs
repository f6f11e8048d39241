/*
 * Discards writes and answers reads with an empty string or null, so callers of SharedData find no
 * stored value and CanShareData is false.
 */
namespace Velgor.SharedDataNS;

/// <summary>The one platform controller of this build: it shares nothing.</summary>
public sealed class AndroidController : ISharedDataController
{
    public void Init() { }

    public void SetString(string key, string value) { }

    public string GetString(string key) => "";

    public void SetInt(string key, int value) { }

    public int? GetInt(string key) => null;

    public void SetFloat(string key, float value) { }

    public float? GetFloat(string key) => null;

    public bool CanShareData() => false;

    public void Reset() { }
}
