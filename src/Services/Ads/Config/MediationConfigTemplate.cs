using System.Text.Json.Serialization;
using Korvessa.Engine;

namespace Velgor.Services.Monetization.Ads;

/// <summary>Base of a mediation bridge's own settings object.</summary>
public abstract class MediationConfigTemplate
{
    public const string filePath = "Ads";
    public const string fileName = "AdsConfigLite";

    public string? name;

    [JsonIgnore] public string? Name => name;

    /// <summary>The bridge settings of type T from "Ads/" + T's short name, or null; no default.</summary>
    public static T? GetInstance<T>() where T : MediationConfigTemplate =>
        Resources.TryLoad<T>(filePath + "/" + typeof(T).FullName!.Split('.')[^1], out var value) ? value : null;
}
