using Kestrel;

namespace Stillshot;

/// <summary>Reads the frame drawn so far into a new texture of the screen's size.</summary>
public static class ScreenReadback
{
    /// <summary>
    /// The whole screen as drawn so far this frame (call it in the GUI pass) in a new RGBA texture
    /// with a mipmap chain. Without a display the pixels read are transparent black.
    /// </summary>
    public static Texture2D Capture()
    {
        int width = Math.Max(1, Screen.width), height = Math.Max(1, Screen.height);
        var texture = new Texture2D(width, height, TextureFormat.RGBA32, true, "SceneCapture");
        var previous = RenderTexture.active;
        RenderTexture.active = null;
        try { texture.ReadPixels(new Rect(0, 0, width, height), 0, 0, true); }
        finally { RenderTexture.active = previous; }
        texture.Apply();
        return texture;
    }
}
