namespace Kestrel;

/// <summary>Figures of the last drawn frame, written by the window backend.</summary>
public struct RenderStats
{
    /// <summary>GPU draw calls: one per mesh and material slot, plus one per batch of overlay quads.</summary>
    public int drawCalls;
    public int meshesDrawn;
    public int trianglesDrawn;
    public int camerasDrawn;
    public int overlayQuads;
}

/// <summary>
/// What there is to draw in the running engine: the enabled cameras, renderers and lights (in the
/// order they were enabled), the ambient colour, the default material and the shared primitive
/// meshes. The window backend reads it in the draw phase (it is the read-only view of what to
/// draw, with <see cref="Engine.Overlays"/>); nothing here calls a GPU.
/// </summary>
public sealed class RenderModule : EngineModule
{
    readonly List<Camera> _cameras = new();
    readonly List<Renderer> _renderers = new();
    readonly List<Light> _lights = new();
    readonly Dictionary<PrimitiveType, Mesh> primitiveMeshes = new();
    readonly List<Camera> sortScratch = new();
    Material? _defaultMaterial;

    public Color ambientLight = new(0.36f, 0.38f, 0.44f, 1f);

    /// <summary>Figures of the last frame drawn (zero without a display).</summary>
    public RenderStats lastFrame;

    public static RenderModule Of(Engine e) => e.GetModule<RenderModule>();
    public static RenderModule current => Engine.Current.GetModule<RenderModule>();

    /// <summary>The renderer's content file types: PNG and JPEG images (".png", ".jpg", ".jpeg").</summary>
    internal static void AddFileLoaders()
    {
        // decoding a picture touches nothing but the new texture: any thread may do it
        ContentCatalog.RegisterFileLoader(".png", (name, path) => Texture2D.FromImage(File.ReadAllBytes(path), name), anyThread: true);
        ContentCatalog.RegisterFileLoader(".jpg", (name, path) => Texture2D.FromImage(File.ReadAllBytes(path), name), anyThread: true);
        ContentCatalog.RegisterFileLoader(".jpeg", (name, path) => Texture2D.FromImage(File.ReadAllBytes(path), name), anyThread: true);
    }

    /// <summary>Lit white: the material of new primitives.</summary>
    public Material defaultMaterial
    {
        get
        {
            if (!EngineObject.IsAlive(_defaultMaterial)) _defaultMaterial = new Material(Shader.standard, "Default-Material");
            return _defaultMaterial;
        }
    }

    /// <summary>The engine's shared mesh of a primitive shape (made on first use).</summary>
    public Mesh GetPrimitiveMesh(PrimitiveType type)
    {
        if (!primitiveMeshes.TryGetValue(type, out var m) || !EngineObject.IsAlive(m))
            primitiveMeshes[type] = m = Primitives.CreateMesh(type);
        return m;
    }

    /// <summary>The first enabled directional light, or empty.</summary>
    public Light? mainLight
    {
        get
        {
            foreach (var l in _lights) if (l.type == LightType.Directional) return l;
            return null;
        }
    }

    /// <summary>The enabled cameras, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> cameras => _cameras;
    /// <summary>The enabled renderers (in no particular order).</summary>
    public IReadOnlyList<Renderer> renderers => _renderers;

    /// <summary>
    /// The enabled cameras in drawing order: those with a target texture first, then the screen's;
    /// within each, lower depth first, equal depths in the order they were enabled. The list is reused.
    /// </summary>
    public List<Camera> CamerasInDrawOrder()
    {
        sortScratch.Clear();
        foreach (var c in _cameras) if (c.targetTexture != null) sortScratch.Add(c);
        int split = sortScratch.Count;
        foreach (var c in _cameras) if (c.targetTexture == null) sortScratch.Add(c);
        InsertionSort(sortScratch, 0, split);
        InsertionSort(sortScratch, split, sortScratch.Count);
        return sortScratch;
    }

    static void InsertionSort(List<Camera> list, int from, int to)
    {
        for (int i = from + 1; i < to; i++)
        {
            var x = list[i];
            int j = i - 1;
            while (j >= from && list[j].depth > x.depth) { list[j + 1] = list[j]; j--; }
            list[j + 1] = x;
        }
    }

    internal void Add(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(Light l) { if (!_lights.Contains(l)) _lights.Add(l); }
    internal void Remove(Light l) => _lights.Remove(l);

    internal void Add(Renderer r)
    {
        if (r.drawIndex >= 0) return;
        r.drawIndex = _renderers.Count;
        _renderers.Add(r);
    }

    internal void Remove(Renderer r)
    {
        int i = r.drawIndex;
        if (i < 0) return;
        // swap-remove keeps removal O(1); draw order among renderers is not significant
        int last = _renderers.Count - 1;
        var moved = _renderers[last];
        _renderers[i] = moved;
        moved.drawIndex = i;
        _renderers.RemoveAt(last);
        r.drawIndex = -1;
    }

    protected internal override void Shutdown()
    {
        foreach (var m in primitiveMeshes.Values) EngineObject.Destroy(m);
        primitiveMeshes.Clear();
    }
}
