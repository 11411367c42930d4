namespace KitchenSiege.Engine.RaylibBackend;

using System.IO;
// Inside the namespace so these win over same-named engine types (Color, Image, Path ...).
using Raylib_cs;

/// <summary>
/// Saves the frame being drawn as a PNG at any path. raylib's TakeScreenshot keeps only the file name
/// and writes into the working directory, so the pixels are read and encoded here instead.
/// </summary>
public static unsafe class ScreenshotWriter
{
    /// <summary>
    /// Call between BeginDrawing and EndDrawing, after everything is drawn: the back buffer is read,
    /// and after the swap its contents are undefined.
    /// </summary>
    public static bool TrySave(string path, out string error)
    {
        error = "";
        string full;
        try
        {
            full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"screenshot {path}: {e.Message}";
            return false;
        }

        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        byte* data = null;
        try
        {
            int size = 0;
            // Encoding to memory lets .NET write the file, so the name need not end in ".png".
            fixed (byte* type = ".png\0"u8) data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (data == null || size <= 0)
            {
                error = $"screenshot {full}: raylib could not encode the frame";
                return false;
            }
            using var file = new FileStream(full, FileMode.Create, FileAccess.Write);
            file.Write(new ReadOnlySpan<byte>(data, size));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"screenshot {full}: {e.Message}";
            return false;
        }
        finally
        {
            if (data != null) Raylib.MemFree(data);
            Raylib.UnloadImage(image);
        }
    }
}
