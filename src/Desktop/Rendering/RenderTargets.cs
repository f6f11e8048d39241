using Raylib_cs;
using EngineRenderTexture = Korvessa.Engine.RenderTexture;

namespace Korvessa.Desktop;

/// <summary>GPU render targets for the engine's render textures, rebuilt when one is resized or released.</summary>
public sealed class RenderTargets : IDisposable
{
    private readonly Dictionary<EngineRenderTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);

    private sealed class Entry
    {
        public RenderTexture2D Target;
        public int Version = -1;
        public bool Loaded;
    }

    public bool TryGet(EngineRenderTexture texture, out RenderTexture2D target)
    {
        target = default;
        if (!texture.IsCreated) return false;
        if (!_entries.TryGetValue(texture, out var entry))
        {
            entry = new Entry();
            _entries.Add(texture, entry);
        }

        if (entry.Version != texture.Version)
        {
            if (entry.Loaded) Raylib.UnloadRenderTexture(entry.Target);
            // Raylib's render textures have no multisampled form: one asking for antiAliasing above 1 is drawn
            // with one sample per pixel, and its depth buffer is Raylib's own (24 bits) whatever depth asks.
            entry.Target = Raylib.LoadRenderTexture(texture.width, texture.height);
            Raylib.SetTextureFilter(entry.Target.Texture, TextureFilter.Bilinear);
            entry.Loaded = true;
            entry.Version = texture.Version;
        }

        target = entry.Target;
        return true;
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            if (entry.Loaded) Raylib.UnloadRenderTexture(entry.Target);
        }

        _entries.Clear();
    }
}
