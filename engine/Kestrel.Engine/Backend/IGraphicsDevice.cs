namespace Kestrel;

/// <summary>
/// What the engine needs from a GPU backend besides drawing: reading pixels back and freeing GPU
/// copies. A platform with a display implements it next to <see cref="IPlatform"/>; without one the
/// engine reads transparent black and has nothing to free.
/// </summary>
public interface IGraphicsDevice
{
    /// <summary>
    /// Reads a rectangle (pixels from the bottom-left) of a render texture, or of the screen as drawn
    /// so far this frame when <paramref name="source"/> is empty, into <paramref name="destination"/>
    /// row by row from the bottom. Pixels outside the source read as transparent black.
    /// </summary>
    void ReadPixels(RenderTexture? source, int x, int y, int width, int height, Span<Color32> destination);

    /// <summary>Frees the GPU copy of a texture or mesh (it is made again if the object is drawn later).</summary>
    void Release(Texture texture);
    void Release(Mesh mesh);
}
