namespace Velgor.SharedDataNS;

/// <summary>Values shared between the maker's applications on one device, per platform.</summary>
public interface ISharedDataController
{
    void Init();
    void SetString(string key, string value);
    string GetString(string key);
    void SetInt(string key, int value);
    int? GetInt(string key);
    void SetFloat(string key, float value);
    float? GetFloat(string key);
    bool CanShareData();
    void Reset();
}
