using System.Numerics;

namespace Kestrel;

/// <summary>Static access to the screen.</summary>
public static class Screen
{
    public static int width => Engine.Current.Platform.screenWidth;
    public static int height => Engine.Current.Platform.screenHeight;
    public static float dpi => Engine.Current.Platform.dpi;

    /// <summary>Insets (left, bottom, right, top) in pixels kept out of the safe area (tests may set them).</summary>
    public static Vector4 safeAreaInsets { get => Engine.Current.safeAreaInsets; set => Engine.Current.safeAreaInsets = value; }

    /// <summary>The part of the screen not covered by notches or bars: the whole window on the desktop.</summary>
    public static Rect safeArea
    {
        get
        {
            var i = Engine.Current.safeAreaInsets;
            return new Rect(i.X, i.Y, MathF.Max(0, width - i.X - i.Z), MathF.Max(0, height - i.Y - i.W));
        }
    }

    public static bool isPortrait => height > width;

    /// <summary>Sleep time-out of the device; has no effect on the desktop.</summary>
    public static int sleepTimeout { get; set; }
    public const int NeverSleep = -1;
}
