using Raylib_cs;

namespace Inkstep.Desktop.Render;

/// Saves what the window shows as a PNG, at exactly the path asked for (Raylib's own screenshot keeps only the
/// file name). Call after the frame is drawn and before EndDrawing swaps it away.
internal static unsafe class Screenshot
{
    /// Checks up front that a PNG can be written there, so a long run does not fail at its very end.
    public static bool CheckWritable(string path, out string error) =>
        Hosting.OutputFile.CheckWritable("--screenshot", "the PNG's", path, out error);

    public static bool Save(string path, out string error)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var size = 0;
            var ext = stackalloc sbyte[] { (sbyte)'.', (sbyte)'p', (sbyte)'n', (sbyte)'g', 0 };
            var data = Raylib.ExportImageToMemory(image, ext, &size);
            if (data == null || size <= 0)
            {
                error = "the frame could not be encoded as PNG.";
                return false;
            }
            try
            {
                using var file = File.Create(Path.GetFullPath(path));
                file.Write(new ReadOnlySpan<byte>(data, size));
            }
            finally
            {
                Raylib.MemFree(data);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"could not write {path}: {e.Message}";
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        error = string.Empty;
        return true;
    }
}
