using Raylib_cs;

namespace Ringfall.Desktop.Window;

/// <summary>
/// Saves what has been drawn so far this frame as a PNG, whatever the file's extension. The library's own
/// screenshot call drops folders from the path, so the image is read back and encoded here.
/// </summary>
internal static unsafe class ScreenshotWriter
{
    /// <summary>Call after the frame is drawn and before it is presented. Returns null on success, else the problem.</summary>
    public static string? Save(string path)
    {
        // 2D drawing is batched: flush it so the read-back sees the whole frame.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var size = 0;
            byte* data;
            fixed (byte* type = ".png"u8)
            {
                data = (byte*)Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            }
            if (data is null || size <= 0)
            {
                return "the frame could not be encoded as PNG";
            }
            try
            {
                var full = Path.GetFullPath(path);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                File.WriteAllBytes(full, new ReadOnlySpan<byte>(data, size).ToArray());
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return e.Message;
            }
            finally
            {
                Raylib.MemFree(data);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
