using Kestrel;

namespace Stillshot.Content;

/// <summary>
/// What the game adds to the engine when it starts, through the engine's registration calls: its
/// layers, its two shaders with their programs, the UI font for texts without one, and (per
/// catalogue) the grey UI material. The program runs it before the first engine is made (through
/// <see cref="StillshotContent.Create()"/>); tests run it once per process.
/// </summary>
public static class GameSetup
{
    /// <summary>The stage parts' layers (the engine names 0..5 itself).</summary>
    public static readonly (int layer, string name)[] Layers =
    {
        (8, "Field"),
        (9, "Finish"),
        (10, "Target"),
        (11, "Hurdle"),
    };

    /// <summary>The UI font's file next to the assembly (the content build copies content/assets there).</summary>
    public static string DefaultFontFile => Path.Combine(StillshotContent.AssemblyFolder(), StillshotContent.AssetsFolder, "Fonts", "DejaVuSans.ttf");

    static readonly object gate = new();
    static bool done;

    /// <summary>Registers the layers, shaders and default font for the whole process (again does nothing).</summary>
    public static void Register()
    {
        lock (gate)
        {
            if (done) return;
            done = true;
            foreach (var (layer, name) in Layers) LayerMask.RegisterLayer(layer, name);
            Shader.Register(GameShaders.WhiteoutName, GameShaders.WhiteoutFragment);
            Shader.Register(GameShaders.GrayscaleName, GameShaders.GrayscaleFragment);
            if (string.IsNullOrEmpty(Font.defaultFontPath)) Font.defaultFontPath = DefaultFontFile;
        }
    }

    /// <summary>Registers the game's materials in a catalogue (the grey UI material, <see cref="UiMaterials"/>).</summary>
    public static void AddMaterials(ContentCatalog catalog) => UiMaterials.AddTo(catalog);
}

/// <summary>The game's own shaders: their names and their fragment programs (GLSL 330, see <see cref="Shader.fragmentSource"/>).</summary>
public static class GameShaders
{
    /// <summary>Flat white (a figure flashing when hit).</summary>
    public const string WhiteoutName = "Custom/Whiteout";
    /// <summary>Lit, then turned to its luma.</summary>
    public const string GrayscaleName = "Custom/Grayscale";

    public const string WhiteoutFragment = """
        void main() { finalColor = vec4(1.0, 1.0, 1.0, colDiffuse.a); }
        """;

    public const string GrayscaleFragment = """
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 c = shade(base.rgb);
            float l = dot(c, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(l, l, l, base.a);
        }
        """;
}
