using Kestrel;

namespace Stillshot;

// The captured scene change's contact with the UI and the renderer: the picture component that
// shows a texture over the UI, and the read-back of the frame drawn so far. Both live in this file.

/// <summary>A full-rectangle picture on the UI: a texture (none at first) tinted by a colour.</summary>
public sealed class CapturePicture : Behaviour
{
    [NotCopied] public Texture? texture;
    public Color color = Color.white;
}

/// <summary>Reads the frame drawn so far into a new texture of the screen's size.</summary>
public static class ScreenReadback
{
    /// <summary>
    /// The screen as drawn so far this frame (call it in the GUI pass). This build has no read-back
    /// from a display, so the texture holds transparent black, as a read without a display does.
    /// </summary>
    public static Texture2D Capture()
    {
        int width = Math.Max(1, Screen.width), height = Math.Max(1, Screen.height);
        var texture = new Texture2D(width, height, "SceneCapture");
        texture.Apply();
        return texture;
    }
}
