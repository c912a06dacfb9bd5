namespace Kestrel;

/// <summary>Access to the running engine's graphics device.</summary>
public static class Graphics
{
    /// <summary>The current platform's graphics device, or empty when it has no display.</summary>
    public static IGraphicsDevice? device => Engine.HasCurrent ? Engine.Current.Platform as IGraphicsDevice : null;

    internal static void ReadPixels(RenderTexture? source, int x, int y, int width, int height, Span<Color32> destination)
    {
        var d = device;
        if (d == null) { destination.Clear(); return; }
        d.ReadPixels(source, x, y, width, height, destination);
    }

    internal static void Release(Texture t)
    {
        if (t.backendData == null) return;
        try { device?.Release(t); }
        catch (Exception ex) { Log.Exception(ex); }
        t.backendData = null;
    }

    internal static void Release(Mesh m)
    {
        if (m.backendData == null) return;
        try { device?.Release(m); }
        catch (Exception ex) { Log.Exception(ex); }
        m.backendData = null;
    }
}

/// <summary>Reads the screen as drawn so far: call during the GUI pass (OnGui) or at the end of a frame.</summary>
public static class ScreenCapture
{
    /// <summary>The frame drawn so far as a new RGBA texture of the screen's size.</summary>
    public static Texture2D CaptureScreenshotAsTexture()
    {
        int w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        var t = new Texture2D(w, h, "Screenshot");
        var prev = RenderTexture.active;
        RenderTexture.active = null;
        try { t.ReadPixels(new Rect(0, 0, w, h), 0, 0, false); }
        finally { RenderTexture.active = prev; }
        t.Apply();
        return t;
    }

    /// <summary>Writes the frame drawn so far as a PNG file.</summary>
    public static void CaptureScreenshot(string path)
    {
        var t = CaptureScreenshotAsTexture();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(path, t.EncodeToPNG());
        }
        finally { EngineObject.Destroy(t); }
    }
}
