using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tigerlands.Engine.Raylib;

/// <summary>Writes what has been drawn of the frame so far to a PNG.</summary>
static class ScreenCapture
{
    /// <summary>The reason when the picture could not be written, else null.</summary>
    public static string? Write(string path)
    {
        string? error = null;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var img = RL.LoadImageFromScreen();
            bool ok = RL.ExportImage(img, path);
            RL.UnloadImage(img);
            if (!ok) error = $"could not write the screenshot to {path}";
        }
        catch (Exception e)
        {
            error = $"could not write the screenshot to {path}: {e.Message}";
        }
        if (error != null) Log.Error(error);
        else Log.Info($"Screenshot written to {path}");
        return error;
    }
}
