using Raylib_cs;
using EngineRenderTexture = Korvessa.Engine.RenderTexture;

namespace Korvessa.Desktop;

/// <summary>GPU render targets for the engine's render textures, rebuilt when one is resized and freed when one is released.</summary>
public sealed class RenderTargets(Func<int, int, RenderTexture2D>? load = null, Action<RenderTexture2D>? unload = null) : IDisposable
{
    private readonly Dictionary<EngineRenderTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineRenderTexture> _released = [];
    private readonly Func<int, int, RenderTexture2D> _load = load ?? LoadFiltered;
    private readonly Action<RenderTexture2D> _unload = unload ?? Raylib.UnloadRenderTexture;

    private sealed class Entry
    {
        public RenderTexture2D Target;
        public int Version = -1;
        public bool Loaded;
    }

    /// <summary>The GPU targets held now.</summary>
    public int Count => _entries.Count;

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
            if (entry.Loaded) _unload(entry.Target);
            // Raylib's render textures have no multisampled form: one asking for antiAliasing above 1 is drawn
            // with one sample per pixel, and its depth buffer is Raylib's own (24 bits) whatever depth asks.
            entry.Target = _load(texture.width, texture.height);
            entry.Loaded = true;
            entry.Version = texture.Version;
        }

        target = entry.Target;
        return true;
    }

    /// <summary>
    /// Frees the targets of released textures. A released texture is never asked for again (its camera and
    /// image let go of it), so without this every popup preview ever shown would keep its GPU memory.
    /// </summary>
    public void FreeReleased()
    {
        foreach (var (texture, _) in _entries)
        {
            if (!texture.IsCreated) _released.Add(texture);
        }

        foreach (var texture in _released)
        {
            if (_entries.Remove(texture, out var entry) && entry.Loaded) _unload(entry.Target);
        }

        _released.Clear();
    }

    private static RenderTexture2D LoadFiltered(int width, int height)
    {
        var target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        return target;
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            if (entry.Loaded) _unload(entry.Target);
        }

        _entries.Clear();
    }
}
