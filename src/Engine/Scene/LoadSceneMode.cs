namespace Korvessa.Engine;

public enum LoadSceneMode
{
    /// <summary>Unload every loaded scene (except the keep-alive one), then load.</summary>
    Single,

    /// <summary>Load beside the scenes already loaded.</summary>
    Additive,
}
