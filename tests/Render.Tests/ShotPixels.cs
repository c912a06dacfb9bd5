using System.Numerics;

namespace Kestrel.Render.Tests;

/// <summary>
/// Reading a window check's picture: colours compared channel by channel, a UI element's rectangle
/// on the screen (the root canvas draws in screen pixels), the pixels in it that pass a test, and
/// the picture saved for a person to look at.
/// </summary>
static class ShotPixels
{
    public static bool Near(Color32 a, Color32 b, int tol) => Math.Abs(a.r - b.r) <= tol && Math.Abs(a.g - b.g) <= tol && Math.Abs(a.b - b.b) <= tol;

    /// <summary>Saves the picture under window-checks/ next to the test assembly.</summary>
    public static void Save(Texture2D shot, string name)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "window-checks");
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, name), shot.EncodeToPNG());
    }

    /// <summary>The element's lower left and upper right corners on the screen.</summary>
    public static (Vector2 min, Vector2 max) Corners(RectTransform rect)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        return (new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
    }

    /// <summary>Pixels of an element's rectangle on the screen that pass the test.</summary>
    public static int Count(Texture2D shot, RectTransform rect, Func<Color32, bool> test)
    {
        var (min, max) = Corners(rect);
        int n = 0;
        for (int y = (int)min.Y; y < (int)max.Y; y++)
            for (int x = (int)min.X; x < (int)max.X; x++)
                if (test(shot.GetPixel(x, y))) n++;
        return n;
    }

    /// <summary>Light (text) pixels inside an element's rectangle: every channel above <paramref name="above"/>.</summary>
    public static int LitPixels(Texture2D shot, RectTransform rect, int above = 190)
        => Count(shot, rect, p => p.r > above && p.g > above && p.b > above);

    /// <summary>The first stage's sky under the screens' dim: a picture drawn over the stage, not instead of it.</summary>
    public static Color32 DimmedSky()
    {
        var sky = Stillshot.Content.StillshotContent.StageSettings[0].sky;
        float keep = 1f - Stillshot.Content.StillshotContent.DimColor.a;
        return (Color32)new Color(sky.r * keep, sky.g * keep, sky.b * keep);
    }
}
