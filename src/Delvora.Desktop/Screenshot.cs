/*
 * Captures the window's pixels through raylib and exports them to a path, creating its directory
 * first and turning the expected path and file errors into log entries.
 */
using Delvora.Platform;
using Raylib_cs;

namespace Delvora.Desktop;

/// <summary>Writes what has been drawn so far this frame to a PNG file.</summary>
static class Screenshot
{
    public static void Write(string path, int frame)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (dir != null)
                Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive(); // the frame's last draws are still batched
            var image = Raylib.LoadImageFromScreen();
            // A failed export returns false rather than throwing, so the catch below does not
            // cover it.
            bool ok = Raylib.ExportImage(image, full);
            // The pixels are unmanaged memory and must be freed by hand; the struct's width and
            // height stay readable afterwards for the log.
            Raylib.UnloadImage(image);
            if (ok)
                Log.Info($"screenshot of frame {frame} ({image.Width} x {image.Height}) written to {full}");
            else
                Log.Error($"screenshot of frame {frame} could not be written to {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"screenshot of frame {frame} could not be written to {path}: {e.Message}");
        }
    }
}
