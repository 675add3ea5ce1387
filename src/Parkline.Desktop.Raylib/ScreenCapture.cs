/*
 * Queues screenshot requests and serves them from the finished frame. Request only stores a path
 * and a scale; CaptureIfRequested later empties the queue in order, and Capture reads the pixels
 * back and exports them. A failed save is logged and kept in LastFailure, which the next queued
 * capture overwrites.
 */
using Raylib_cs;

namespace Parkline.Desktop;

/// <summary>Saves the finished frame to a PNG, at any path (raylib's own screenshot call drops the folder).</summary>
internal sealed unsafe class ScreenCapture(GameLog log) : IScreenCapture
{
    readonly Queue<(string Path, int Scale)> _pending = new();

    /// <summary>
    /// The clamp keeps the enlargement within 1 to 8: 0 becomes 1, 20 becomes 8.
    /// </summary>
    public void Request(string path, int scale = 1) => _pending.Enqueue((path, Math.Clamp(scale, 1, 8)));

    public bool HasPending => _pending.Count > 0;

    /// <summary>Why the latest capture was not saved, or null when it was.</summary>
    public string? LastFailure { get; private set; }

    /// <summary>Call just before EndDrawing, after everything is drawn.</summary>
    public void CaptureIfRequested()
    {
        while (_pending.Count > 0)
        {
            var (path, scale) = _pending.Dequeue();
            Capture(path, scale);
        }
    }

    void Capture(string path, int scale)
    {
        // Runs before the pixels are read, so returning early leaves no native buffer to free.
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            LastFailure = $"cannot save the screenshot {path}: {e.Message}";
            log.Warning(LastFailure);
            return;
        }
        // Draws still batched in rlgl would be missing from the pixels read below.
        Rlgl.DrawRenderBatchActive();
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        byte* px = Rlgl.ReadScreenPixels(w, h);
        var img = new Raylib_cs.Image { Data = px, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // Resizing replaces the buffer behind img, so px is stale afterwards; UnloadImage frees
        // the current one.
        if (scale > 1) Raylib.ImageResize(ref img, w * scale, h * scale);
        bool ok = Raylib.ExportImage(img, Path.GetFullPath(path));
        Raylib.UnloadImage(img);
        if (ok && File.Exists(path))
        {
            LastFailure = null;
            log.Info($"screenshot saved: {path}");
        }
        else
        {
            LastFailure = $"cannot save the screenshot {path} (the file could not be written)";
            log.Warning(LastFailure);
        }
    }
}
