using System.Numerics;

namespace Kestrel;

/// <summary>
/// A shader known by name, shared by every engine of the process. The engine registers the
/// built-in names, whose GPU programs the window backend supplies (an unknown program falls back
/// to the lit one there); a game registers its own at start-up with their program's source
/// (<see cref="Register(string, string)"/>).
/// <list type="table">
/// <item><term>Standard</term><description>lit: one directional light plus ambient, main colour × texture × vertex colour</description></item>
/// <item><term>Unlit/Color</term><description>the main colour alone</description></item>
/// <item><term>Unlit/Texture</term><description>main texture × main colour, no lighting</description></item>
/// <item><term>Unlit/VertexColor</term><description>vertex colours × main colour, no lighting</description></item>
/// <item><term>UI/Default, UI/Grayscale</term><description>the 2D overlay shaders</description></item>
/// </list>
/// </summary>
public sealed class Shader : Asset
{
    public const string StandardName = "Standard";
    public const string UnlitColorName = "Unlit/Color";
    public const string UnlitTextureName = "Unlit/Texture";
    public const string VertexColorName = "Unlit/VertexColor";
    public const string UiDefaultName = "UI/Default";
    public const string UiGrayscaleName = "UI/Grayscale";

    static readonly Dictionary<string, Shader> registry = new(StringComparer.Ordinal);

    Shader(string name, string? fragmentSource = null) { this.name = name; this.fragmentSource = fragmentSource; }

    /// <summary>
    /// The fragment program of a shader a game registered: GLSL 330 source holding <c>void main()</c>,
    /// which the window backend compiles after its mesh inputs (<c>fragTexCoord</c>, <c>fragColor</c>,
    /// <c>fragNormal</c>, <c>texture0</c>, <c>colDiffuse</c>, the output <c>finalColor</c> and the lit
    /// helper <c>vec3 shade(vec3 albedo)</c>). Empty for the built-in shaders; the headless platform
    /// never reads it.
    /// </summary>
    public string? fragmentSource { get; }

    /// <summary>Registers a shader name (the backend supplies the program for it, else draws it lit).</summary>
    public static Shader Register(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a shader needs a name", nameof(name));
        lock (registry)
        {
            if (!registry.TryGetValue(name, out var s)) registry[name] = s = new Shader(name);
            return s;
        }
    }

    /// <summary>
    /// Registers a shader with its fragment program (see <see cref="fragmentSource"/>); called at
    /// start-up. A name registered already keeps its first registration (a warning is logged when
    /// the source differs).
    /// </summary>
    public static Shader Register(string name, string fragmentSource)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a shader needs a name", nameof(name));
        if (string.IsNullOrWhiteSpace(fragmentSource)) throw new ArgumentException("the fragment program is empty", nameof(fragmentSource));
        lock (registry)
        {
            if (registry.TryGetValue(name, out var s))
            {
                if (s.fragmentSource != fragmentSource) Log.Warning($"Shader '{name}' is registered already; its first program is kept");
                return s;
            }
            registry[name] = s = new Shader(name, fragmentSource);
            return s;
        }
    }

    /// <summary>The shader of that name, or empty when none is registered.</summary>
    public static Shader? Find(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        lock (registry) return registry.TryGetValue(name, out var s) ? s : null;
    }

    public static IReadOnlyCollection<string> names { get { lock (registry) return registry.Keys.ToArray(); } }

    /// <summary>The lit shader every new primitive uses.</summary>
    public static Shader standard => Find(StandardName)!;

    // Shaders are shared by every engine of the process: destroying one would break them all.
    internal override void RequestDestroy() => Log.Warning($"Shader '{name}' is built in and cannot be destroyed");

    static Shader()
    {
        foreach (var n in new[] { StandardName, UnlitColorName, UnlitTextureName, VertexColorName, UiDefaultName, UiGrayscaleName })
            registry[n] = new Shader(n);
    }
}

/// <summary>
/// A shader with its properties: main colour ("_Color"), main texture ("_MainTex") with offset and
/// scale, and named floats, colours, vectors and textures. Renderers hand out per-object copies
/// through <see cref="Renderer.materials"/>; the shared ones are never changed by that.
/// </summary>
public sealed class Material : Asset
{
    Shader _shader;
    public Color color = Color.white;
    public Texture? mainTexture;
    public Vector2 mainTextureOffset;
    public Vector2 mainTextureScale = Vector2.One;
    readonly Dictionary<string, object> properties = new(StringComparer.Ordinal);

    /// <summary>The renderer this material was copied for by <see cref="Renderer.materials"/>, if any.</summary>
    internal Renderer? instanceOwner;

    public Material(Shader shader, string name = "")
    {
        _shader = shader ?? throw new ArgumentNullException(nameof(shader), "a material needs a shader (Shader.Find gave none?)");
        this.name = name;
    }

    /// <summary>A copy of another material: its shader, name and all its properties.</summary>
    public Material(Material source)
    {
        if (!IsAlive(source)) throw new ArgumentNullException(nameof(source), "the material to copy is empty");
        _shader = source._shader;
        name = source.name;
        CopyPropertiesFromMaterial(source);
    }

    /// <summary>The shader; setting an empty one keeps the current shader (with a warning).</summary>
    public Shader shader
    {
        get => _shader;
        set
        {
            if (!IsAlive(value)) { Log.Warning($"Material '{name}': an empty shader was ignored"); return; }
            _shader = value;
        }
    }

    /// <summary>Copies every property (colour, texture, offsets, named values) but not the shader or name.</summary>
    public void CopyPropertiesFromMaterial(Material source)
    {
        if (!IsAlive(source)) return;
        color = source.color;
        mainTexture = source.mainTexture;
        mainTextureOffset = source.mainTextureOffset;
        mainTextureScale = source.mainTextureScale;
        properties.Clear();
        foreach (var kv in source.properties) properties[kv.Key] = kv.Value;
    }

    public void SetFloat(string property, float value) => properties[property] = value;
    public float GetFloat(string property) => properties.TryGetValue(property, out var v) && v is float f ? f : 0f;
    public void SetInt(string property, int value) => properties[property] = (float)value;
    public int GetInt(string property) => (int)GetFloat(property);

    public void SetColor(string property, Color value)
    {
        if (property == "_Color") color = value;
        else properties[property] = value;
    }

    public Color GetColor(string property) => property == "_Color" ? color : properties.TryGetValue(property, out var v) && v is Color c ? c : Color.clear;

    public void SetVector(string property, Vector4 value) => properties[property] = value;
    public Vector4 GetVector(string property) => properties.TryGetValue(property, out var v) && v is Vector4 x ? x : Vector4.Zero;

    public void SetTexture(string property, Texture? value)
    {
        if (property == "_MainTex") mainTexture = value;
        else if (value == null) properties.Remove(property);
        else properties[property] = value;
    }

    public Texture? GetTexture(string property)
        => property == "_MainTex" ? mainTexture : properties.TryGetValue(property, out var v) && v is Texture t && IsAlive(t) ? t : null;

    public bool HasProperty(string property) => property is "_Color" or "_MainTex" || properties.ContainsKey(property);
}
