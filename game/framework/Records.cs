using Kestrel;

namespace Stillshot;

/// <summary>
/// The game's two custom shaders, found by name at first use after each engine start (empty when
/// the build has no such shader).
/// </summary>
public static class CShader
{
    static Shader? grayscale, whiteout;
    static bool found;

    /// <summary>How a shader is found by name; tests stand in a build without one.</summary>
    internal static Func<string, Shader?> lookup = Shader.Find;

    public static Shader? Grayscale
    {
        get { Find(); return grayscale; }
    }

    public static Shader? Whiteout
    {
        get { Find(); return whiteout; }
    }

    static void Find()
    {
        if (found) return;
        grayscale = lookup("Custom/Grayscale");
        whiteout = lookup("Custom/Whiteout");
        found = true;
    }

    /// <summary>The next use looks the shaders up again.</summary>
    internal static void Reset()
    {
        found = false;
        lookup = Shader.Find;
    }
}

/// <summary>Two floats, <see cref="min"/> and <see cref="max"/> (their order is not checked).</summary>
public struct RangeFloat
{
    public float min;
    public float max;

    public RangeFloat(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public override readonly string ToString() => $"({min}, {max})";
}

/// <summary>A name with two flags, both off at creation.</summary>
public class tagNamedFlags
{
    public string name;
    public bool bFirst;
    public bool bSecond;

    public tagNamedFlags(string name) => this.name = name;
}

/// <summary>Colour kinds of the colour table.</summary>
public enum eColor
{
    NOTHING = 0,
    YELLOW = 1,
    PURPLE = 2,
    BLUE = 3,
    GREEN = 4,
    END = 5,
    CREATURE = 6,
    MULTIPLE = 7,
}

/// <summary>The table of named colours.</summary>
public static class CColor
{
    /// <summary>The colour of a kind, alpha 1; white for <see cref="eColor.NOTHING"/>, <see cref="eColor.END"/> and unknown values.</summary>
    public static Color Get(eColor kind) => kind switch
    {
        eColor.YELLOW => CUtility.Color("FFE400", 1f),
        eColor.PURPLE => CUtility.Color("FF28FF", 1f),
        eColor.BLUE => CUtility.Color("00B5FF", 1f),
        eColor.GREEN => CUtility.Color("39FF3B", 1f),
        eColor.CREATURE => CUtility.Color("FF0000", 1f),
        eColor.MULTIPLE => new Color(1f, 235f / 255f, 4f / 255f, 1f),
        _ => Color.white,
    };
}
