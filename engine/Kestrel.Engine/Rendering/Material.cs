namespace Kestrel;

/// <summary>A shader known by name ("Standard", "Unlit/Color", "Custom/Whiteout", "UI/Default"...).</summary>
public sealed class Shader : Asset
{
    static readonly Dictionary<string, Shader> registry = new(StringComparer.Ordinal);

    Shader(string name) { this.name = name; }

    /// <summary>Registers a shader name (the backend supplies the program for it).</summary>
    public static Shader Register(string name)
    {
        lock (registry)
        {
            if (!registry.TryGetValue(name, out var s)) registry[name] = s = new Shader(name);
            return s;
        }
    }

    /// <summary>The shader of that name, or empty when none is registered.</summary>
    public static Shader? Find(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        lock (registry) return registry.TryGetValue(name, out var s) ? s : null;
    }

    public static IReadOnlyCollection<string> Names { get { lock (registry) return registry.Keys.ToArray(); } }

    static Shader()
    {
        foreach (var n in new[] { "Standard", "Unlit/Color", "Unlit/Texture", "Unlit/VertexColor", "Custom/Whiteout", "Custom/Grayscale", "UI/Default", "UI/Grayscale" })
            registry[n] = new Shader(n);
    }
}

/// <summary>A shader with its properties: main colour, main texture and named extras.</summary>
public sealed class Material : Asset
{
    public Shader shader;
    public Color color = Color.white;
    public Texture? mainTexture;
    readonly Dictionary<string, object> properties = new(StringComparer.Ordinal);

    public Material(Shader shader, string name = "")
    {
        this.shader = shader;
        this.name = name;
    }

    /// <summary>A copy of another material with all its properties.</summary>
    public Material(Material source)
    {
        shader = source.shader;
        color = source.color;
        mainTexture = source.mainTexture;
        name = source.name;
        foreach (var kv in source.properties) properties[kv.Key] = kv.Value;
    }

    public void SetFloat(string property, float value) => properties[property] = value;
    public float GetFloat(string property) => properties.TryGetValue(property, out var v) && v is float f ? f : 0f;
    public void SetColor(string property, Color value)
    {
        if (property == "_Color") color = value;
        else properties[property] = value;
    }
    public Color GetColor(string property) => property == "_Color" ? color : properties.TryGetValue(property, out var v) && v is Color c ? c : Color.clear;
    public bool HasProperty(string property) => property is "_Color" or "_MainTex" || properties.ContainsKey(property);
}
