using Gownery.Engine.Backend;
using Gownery.Engine.Resources;

namespace Gownery.Game.Gallery;

/// <summary>
/// The thumbnails on screen, packed into one texture so a page of photos draws in one batch: a fixed
/// grid of slots, each holding one photo's thumbnail. A new thumbnail takes a free slot or the one
/// drawn least recently that is not in view now; the texture never grows, so the memory the gallery
/// holds is the same for ten photos or a thousand.
/// </summary>
public sealed class ThumbnailAtlas
{
    public const int Columns = 8, Rows = 4;
    public const int Slots = Columns * Rows;

    private readonly string?[] m_Owner = new string?[Slots];
    private readonly long[] m_Used = new long[Slots];
    private readonly Dictionary<string, int> m_SlotOf = new(StringComparer.Ordinal);

    public ITexture? Texture { get; private set; }

    public int Held => m_SlotOf.Count;

    /// <summary>Bytes the texture takes on the card.</summary>
    public static long Bytes => (long)Columns * ThumbnailCache.Width * Rows * ThumbnailCache.Height * 4;

    /// <summary>Where this photo's thumbnail is in the texture, marked used at <paramref name="frame"/>; null when it is not held.</summary>
    public RectF? RegionOf(string key, long frame)
    {
        if (!m_SlotOf.TryGetValue(key, out var slot)) return null;
        m_Used[slot] = frame;
        return Region(slot);
    }

    public bool Holds(string key) => m_SlotOf.ContainsKey(key);

    /// <summary>
    /// Puts a thumbnail into a slot: a free one, else the least recently drawn one whose photo is not
    /// in <paramref name="inView"/>. False when every slot shows a photo in view (the thumbnail waits).
    /// </summary>
    public bool Put(IRenderBackend render, string key, RgbaPicture thumb, long frame, Func<string, bool> inView)
    {
        if (thumb.Width != ThumbnailCache.Width || thumb.Height != ThumbnailCache.Height) return false;
        if (!m_SlotOf.TryGetValue(key, out var slot))
        {
            slot = -1;
            for (var i = 0; i < Slots; i++)
            {
                if (m_Owner[i] is { } owner && inView(owner)) continue;
                if (m_Owner[i] is null) { slot = i; break; }
                if (slot < 0 || m_Used[i] < m_Used[slot]) slot = i;
            }
            if (slot < 0) return false;
            if (m_Owner[slot] is { } old) m_SlotOf.Remove(old);
            m_Owner[slot] = key;
            m_SlotOf[key] = slot;
        }
        Texture ??= render.CreateTexture(Columns * ThumbnailCache.Width, Rows * ThumbnailCache.Height, new byte[Bytes]);
        var r = Region(slot);
        render.UpdateTexture(Texture, (int)r.X, (int)r.Y, ThumbnailCache.Width, ThumbnailCache.Height, thumb.Pixels);
        m_Used[slot] = frame;
        return true;
    }

    /// <summary>Lets go of one photo's slot (the photo was deleted).</summary>
    public void Forget(string key)
    {
        if (!m_SlotOf.Remove(key, out var slot)) return;
        m_Owner[slot] = null;
        m_Used[slot] = 0;
    }

    /// <summary>Empties every slot and unloads the texture (the window closed).</summary>
    public void Release(IRenderBackend? render)
    {
        Array.Clear(m_Owner);
        Array.Clear(m_Used);
        m_SlotOf.Clear();
        if (Texture is not null) render?.UnloadTexture(Texture);
        Texture = null;
    }

    private static RectF Region(int slot) =>
        new(slot % Columns * ThumbnailCache.Width, slot / Columns * ThumbnailCache.Height, ThumbnailCache.Width, ThumbnailCache.Height);
}
