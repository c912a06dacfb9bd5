using Kestrel;

namespace Stillshot;

/// <summary>
/// The two shaders the game's material effects share, found by name: "Custom/Grayscale" and
/// "Custom/Whiteout". Each is empty while the engine has no shader of that name; a later lookup
/// finds one registered after the first use.
/// </summary>
public static class SharedShaders
{
    public const string GrayscaleName = "Custom/Grayscale";
    public const string WhiteoutName = "Custom/Whiteout";

    static Shader? grayscale, whiteout;

    /// <summary>How a shader is found by name; tests stand in a build without one of them.</summary>
    internal static Func<string, Shader?> lookup = Shader.Find;

    /// <summary>Forgets the shaders found so far (they are looked up again through <see cref="lookup"/>).</summary>
    internal static void Forget() => grayscale = whiteout = null;

    public static Shader? shaderGrayscale => Find(ref grayscale, GrayscaleName);
    public static Shader? shaderWhiteout => Find(ref whiteout, WhiteoutName);

    static Shader? Find(ref Shader? slot, string name)
    {
        if (!EngineObject.IsAlive(slot)) slot = lookup(name);
        return EngineObject.IsAlive(slot) ? slot : null;
    }
}
