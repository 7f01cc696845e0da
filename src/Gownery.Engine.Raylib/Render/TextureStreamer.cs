/*
 * Moves a picture from path to GPU texture in two stages. Request queues the path, Work decodes it
 * on the worker thread into a Decoded, and Upload, called once a frame, creates the texture, sends
 * its strips and completes the request. The queues and the stop flag are shared under m_Lock,
 * whose pulses wake the worker; the m_Current fields belong to the frame thread and need no lock.
 * Failures travel the same route with Valid false, so their requests complete with null.
 */
using System.Diagnostics;
using Gownery.Engine.Backend;
using Raylib_cs;

namespace Gownery.Engine.Raylib.Render;

/// <summary>
/// Loads textures without stalling frames: one worker thread reads and decodes PNG files (pure
/// CPU), and the frame thread uploads the pixels in strips of rows until its time budget for the
/// frame is spent. GL calls only ever happen on the frame thread.
/// </summary>
internal sealed class TextureStreamer(Action<RaylibTexture> arrived) : IDisposable
{
    // Decoded pages waiting for upload hold 4 bytes a pixel; keep only a couple ahead.
    private const int MaxDecodedAhead = 2;
    /// <summary>
    /// 2,097,152 bytes: for a picture 2048 wide at 4 bytes a pixel, a row is 8192 bytes and a strip
    /// 256 rows.
    /// </summary>
    private const int StripBytes = 2 << 20;

    private readonly object m_Lock = new();
    private readonly List<TextureRequest> m_ToDecode = [];
    private readonly List<Decoded> m_ToUpload = [];
    /// <summary>
    /// The picture being uploaded. It stays here between frames until its last row is sent.
    /// </summary>
    private Decoded? m_Current;
    private int m_CurrentRow;
    private uint m_CurrentId;
    private Thread? m_Worker;
    private bool m_Stopping;
    /// <summary>
    /// Counts requests from queueing to Finish, including those that fail.
    /// </summary>
    private int m_Pending;

    /// <summary>Upload time allowed per frame; at least one strip is always uploaded.</summary>
    public double BudgetSeconds { get; set; } = 0.006;

    public int Pending => Volatile.Read(ref m_Pending);

    public TextureRequest Request(string path, bool urgent)
    {
        var request = new TextureRequest(path, urgent);
        if (!File.Exists(path))
        {
            BackendLog.Write($"texture not found: {path}");
            request.Complete(null);
            return request;
        }
        // Counted before it is queued, so Upload cannot see zero pending while a decoded page
        // waits.
        Interlocked.Increment(ref m_Pending);
        lock (m_Lock)
        {
            m_ToDecode.Add(request);
            // The worker starts with the first request that names an existing file, under the lock
            // so that only one is made.
            if (m_Worker is null)
            {
                m_Worker = new Thread(Work) { IsBackground = true, Name = "texture decode", Priority = ThreadPriority.BelowNormal };
                m_Worker.Start();
            }
            Monitor.PulseAll(m_Lock);
        }
        return request;
    }

    /// <summary>Frame thread: uploads decoded pixels until the budget is spent, completing finished requests.</summary>
    public unsafe void Upload()
    {
        if (Pending == 0) return;
        var start = Stopwatch.GetTimestamp();
        while (true)
        {
            // A half-sent picture is finished before another is taken, even an urgent one.
            if (m_Current is null && !TakeDecoded()) return;
            var d = m_Current!;
            if (!d.Valid)
            {
                Finish(null);
                continue;
            }
            var img = d.Image;
            var rowBytes = img.Width * BytesPerPixel(img.Format);
            // A row wider than a strip still goes up whole, and the last strip is cut to the rows
            // that remain.
            var rows = Math.Clamp(StripBytes / rowBytes, 1, img.Height - m_CurrentRow);
            Rlgl.UpdateTexture(m_CurrentId, 0, m_CurrentRow, img.Width, rows, img.Format,
                (byte*)img.Data + (long)m_CurrentRow * rowBytes);
            m_CurrentRow += rows;
            if (m_CurrentRow >= img.Height)
            {
                var tex = new Texture2D { Id = m_CurrentId, Width = img.Width, Height = img.Height, Mipmaps = 1, Format = img.Format };
                Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
                var texture = new RaylibTexture(tex, fromTarget: false);
                // Reported before the request completes, so the owner's byte count already
                // includes the texture by then.
                arrived(texture);
                Finish(texture);
            }
            if (Stopwatch.GetElapsedTime(start).TotalSeconds >= BudgetSeconds) return;
        }
    }

    public void Dispose()
    {
        Thread? worker;
        lock (m_Lock)
        {
            m_Stopping = true;
            worker = m_Worker;
            Monitor.PulseAll(m_Lock);
        }
        // Joined outside the lock, because the worker needs the lock to see the stop flag. Once it
        // has ended, the lists can be read without locking.
        worker?.Join();
        if (m_Current is { Valid: true }) Raylib_cs.Raylib.UnloadImage(m_Current.Image);
        foreach (var d in m_ToUpload)
            if (d.Valid) Raylib_cs.Raylib.UnloadImage(d.Image);
        m_ToUpload.Clear();
        m_Current = null;
    }

    private unsafe bool TakeDecoded()
    {
        lock (m_Lock)
        {
            if (m_ToUpload.Count == 0) return false;
            // The first urgent page goes ahead of older ones; with none, the oldest is taken.
            var i = m_ToUpload.FindIndex(d => d.Request.Urgent);
            if (i < 0) i = 0;
            m_Current = m_ToUpload[i];
            m_ToUpload.RemoveAt(i);
            // A place among the decoded pages is free, so a waiting worker can go on.
            Monitor.PulseAll(m_Lock);
        }
        m_CurrentRow = 0;
        if (m_Current.Valid)
        {
            // Storage first, pixels strip by strip over the next frames.
            m_CurrentId = Rlgl.LoadTexture(null, m_Current.Image.Width, m_Current.Image.Height, m_Current.Image.Format, 1);
            if (m_CurrentId == 0)
            {
                BackendLog.Write($"texture could not be made: {m_Current.Request.Path}");
                Raylib_cs.Raylib.UnloadImage(m_Current.Image);
                // The image was just freed, and clearing Valid keeps Finish from freeing it again.
                // Upload then completes the request with null.
                m_Current = m_Current with { Valid = false };
            }
        }
        return true;
    }

    private void Finish(ITexture? texture)
    {
        var d = m_Current!;
        m_Current = null;
        // The GPU has its own copy by now, so the decoded pixels can go.
        if (d.Valid) Raylib_cs.Raylib.UnloadImage(d.Image);
        d.Request.Complete(texture);
        Interlocked.Decrement(ref m_Pending);
    }

    private void Work()
    {
        while (true)
        {
            TextureRequest next;
            lock (m_Lock)
            {
                while (!m_Stopping && !CanDecode()) Monitor.Wait(m_Lock);
                if (m_Stopping) return;
                var i = m_ToDecode.FindIndex(r => r.Urgent);
                if (i < 0) i = 0;
                next = m_ToDecode[i];
                m_ToDecode.RemoveAt(i);
            }
            // Runs outside the lock, so the frame thread does not wait on disk or decoding.
            var decoded = Decode(next);
            lock (m_Lock)
            {
                // Stopping may have been set during the decode; no upload will follow, so the
                // pixels are freed here.
                if (m_Stopping)
                {
                    if (decoded.Valid) Raylib_cs.Raylib.UnloadImage(decoded.Image);
                    return;
                }
                m_ToUpload.Add(decoded);
            }
        }
    }

    // Urgent work may go past the limit on decoded pages: what is on screen must not wait for warming.
    private bool CanDecode() =>
        m_ToDecode.Count > 0 && (m_ToUpload.Count < MaxDecodedAhead || m_ToDecode.Exists(r => r.Urgent));

    /// <summary>
    /// Reports a failed read or decode as Valid false instead of throwing, so the request still
    /// gets completed on the frame thread.
    /// </summary>
    private static unsafe Decoded Decode(TextureRequest request)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(request.Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            BackendLog.Write($"texture could not be read: {request.Path}: {e.Message}");
            return new Decoded(request, default, false);
        }
        var ext = Path.GetExtension(request.Path);
        // Raylib chooses its decoder by extension; a file without one is taken as PNG.
        var img = Raylib_cs.Raylib.LoadImageFromMemory(ext.Length > 0 ? ext : ".png", bytes);
        if (img.Data == null || img.Width <= 0 || img.Height <= 0)
        {
            BackendLog.Write($"texture could not be read: {request.Path}");
            return new Decoded(request, default, false);
        }
        // Pictures without alpha stay three bytes a pixel on the card too.
        if (img.Format is not (PixelFormat.UncompressedR8G8B8A8 or PixelFormat.UncompressedR8G8B8 or PixelFormat.UncompressedGrayscale))
            Raylib_cs.Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        return new Decoded(request, img, true);
    }

    private static int BytesPerPixel(PixelFormat format) => RaylibTexture.BytesPerTexel(format);

    /// <summary>
    /// Valid means Image holds native pixels that must be freed exactly once.
    /// </summary>
    private sealed record Decoded(TextureRequest Request, Image Image, bool Valid);
}
