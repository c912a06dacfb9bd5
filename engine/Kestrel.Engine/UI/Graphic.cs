using System.Numerics;

namespace Kestrel.UI;

/// <summary>
/// Base of everything the UI draws (images, raw images, texts, labels). A graphic builds its mesh
/// in its rectangle's local space when something it depends on changed (colour, size, sprite,
/// text...) and keeps it; the UI turns the mesh into screen quads only when the graphic moved,
/// its mesh changed or what tints it changed, so a still UI costs almost nothing per frame.
/// <para>The colour may hold values outside 0..1; they are clamped when drawn. An empty material
/// draws with <see cref="defaultGraphicMaterial"/> ("Default UI Material", shader "UI/Default").</para>
/// </summary>
public abstract class Graphic : Behaviour
{
    /// <summary>Name of the material that an empty material stands for.</summary>
    public const string DefaultMaterialName = "Default UI Material";

    static Material? s_defaultMaterial;

    /// <summary>The material graphics draw with when theirs is empty.</summary>
    public static Material defaultGraphicMaterial
    {
        get
        {
            if (!EngineObject.IsAlive(s_defaultMaterial)) s_defaultMaterial = new Material(Shader.Register("UI/Default"), DefaultMaterialName);
            return s_defaultMaterial;
        }
    }

    /// <summary>True for an empty material or the default one (by name).</summary>
    public static bool IsDefaultMaterial(Material? m) => !EngineObject.IsAlive(m) || m.name == DefaultMaterialName;

    [Field] internal Color _color = Color.white;
    [Field] internal Material? _material;
    [Field] internal bool _raycastTarget = true;

    Action? dirtyVertices, dirtyMaterial;

    // mesh in local space
    internal readonly UIMesh mesh = new();
    internal bool verticesDirty = true;
    internal int meshVersion;
    internal Rect builtRect;
    internal float builtScale;
    internal int rebuildCount;

    // screen quads, rebuilt only when one of these changed
    internal readonly List<Quad2D> screenQuads = new();
    internal int quadMeshVersion = -1, quadTransformVersion = -1, quadSpaceVersion = -1, quadClip = -2;
    internal Canvas? quadCanvas;
    internal float quadAlpha;
    internal Color quadTint, quadMaterialColor;
    internal Rect quadClipRect;
    internal Material? quadMaterial;
    internal Shader? quadShader;
    internal Texture? quadTexture;
    internal int drawVersion;

    // colour fades (button tints)
    internal Color tint = Color.white;
    internal Color fadeFrom, fadeTo;
    internal float fadeElapsed, fadeDuration;
    internal bool fadeRealtime, fading;

    Canvas? _canvas;
    bool canvasKnown;

    /// <summary>The graphic's colour (multiplies its texture).</summary>
    public virtual Color color
    {
        get => _color;
        set
        {
            if (_color == value) return;
            _color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The material to draw with; reads the default material when none is set. Setting null restores the default.</summary>
    public virtual Material material
    {
        get => EngineObject.IsAlive(_material) ? _material : defaultGraphicMaterial;
        set
        {
            if (ReferenceEquals(_material, value)) return;
            _material = value;
            SetMaterialDirty();
        }
    }

    /// <summary>The texture the mesh samples; empty draws the colour alone.</summary>
    public virtual Texture? mainTexture
    {
        get
        {
            var m = material;
            return EngineObject.IsAlive(m.mainTexture) ? m.mainTexture : null;
        }
    }

    /// <summary>Whether pointer rays hit this graphic.</summary>
    public bool raycastTarget { get => _raycastTarget; set => _raycastTarget = value; }

    public RectTransform rectTransform
    {
        get
        {
            var rt = owner.rectTransform;
            if (rt == null) throw new InvalidOperationException($"{GetType().Name} on '{owner.name}' needs a UI rectangle (create the object with SceneObject.CreateUi)");
            return rt;
        }
    }

    /// <summary>The nearest canvas at or above this graphic, or empty when it is not under one (then it is not drawn).</summary>
    public Canvas? canvas
    {
        get
        {
            if (!canvasKnown || !EngineObject.IsAlive(_canvas))
            {
                _canvas = owner.GetComponentInParent<Canvas>();
                canvasKnown = true;
            }
            return _canvas;
        }
    }

    /// <summary>Position in the drawing order of its canvas in the last drawn frame (-1 when not drawn).</summary>
    public int depth { get; internal set; } = -1;

    /// <summary>How many times the mesh was rebuilt (for diagnostics and tests).</summary>
    public int meshRebuildCount => rebuildCount;

    // ---------------- dirtiness ----------------

    /// <summary>Asks for the mesh to be rebuilt before the next draw.</summary>
    public virtual void SetVerticesDirty()
    {
        verticesDirty = true;
        Invoke(dirtyVertices);
    }

    /// <summary>Tells the graphic (and whoever registered) that what it draws with changed.</summary>
    public virtual void SetMaterialDirty()
    {
        quadMaterial = null; // forces new screen quads
        Invoke(dirtyMaterial);
    }

    public void SetAllDirty()
    {
        SetVerticesDirty();
        SetMaterialDirty();
    }

    void Invoke(Action? a)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception ex) { Log.Exception(ex, owner); }
    }

    public void RegisterDirtyVerticesCallback(Action action) => dirtyVertices += action;
    public void UnregisterDirtyVerticesCallback(Action action) => dirtyVertices -= action;
    /// <summary>Registers a call for each material change, including a rebuilt font texture of a text.</summary>
    public void RegisterDirtyMaterialCallback(Action action) => dirtyMaterial += action;
    public void UnregisterDirtyMaterialCallback(Action action) => dirtyMaterial -= action;

    // ---------------- mesh ----------------

    /// <summary>Fills <paramref name="m"/> with the graphic's quads in its rectangle's local space.</summary>
    protected virtual void OnPopulateMesh(UIMesh m)
    {
        var r = rectTransform.rect;
        m.AddRect(r.min, r.max, Vector2.Zero, Vector2.One, _color);
    }

    /// <summary>True when the mesh must be rebuilt for a canvas scale (texts rasterize per scale).</summary>
    internal virtual bool NeedsRebuild(float canvasScale) => false;

    /// <summary>Rebuilds the mesh now: the graphic's own quads, then the mesh modifiers on its object in order.</summary>
    internal void Rebuild(float canvasScale)
    {
        verticesDirty = false;
        builtRect = rectTransform.rect;
        builtScale = canvasScale;
        mesh.Clear();
        try { OnPopulateMesh(mesh); }
        catch (Exception ex) { Log.Exception(ex, owner); mesh.Clear(); }
        var comps = owner.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IMeshModifier mod && comps[i] is not Graphic && (comps[i] is not Behaviour b || b.isLive))
            {
                try { mod.ModifyMesh(mesh); }
                catch (Exception ex) { Log.Exception(ex, owner); }
            }
        }
        meshVersion++;
        rebuildCount++;
    }

    /// <summary>Rebuilds the mesh now if something changed and returns it (read-only use).</summary>
    public UIMesh GetMesh()
    {
        var c = canvas;
        float s = c != null ? c.rootCanvas._scaleFactor : 1f;
        if (verticesDirty || NeedsRebuild(s) || builtRect != rectTransform.rect) Rebuild(s);
        return mesh;
    }

    /// <summary>Sizes the rectangle to the graphic's natural size (an image's sprite, a raw image's texture).</summary>
    public virtual void SetNativeSize() { }

    // ---------------- colour fades ----------------

    /// <summary>
    /// Fades the colour the graphic is drawn with (a multiplier over <see cref="color"/>) to
    /// <paramref name="targetColor"/> over <paramref name="duration"/> seconds; 0 is immediate.
    /// </summary>
    public void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha, bool useRGB = true)
    {
        if (!useRGB && !useAlpha) return;
        var target = new Color(useRGB ? targetColor.r : tint.r, useRGB ? targetColor.g : tint.g, useRGB ? targetColor.b : tint.b, useAlpha ? targetColor.a : tint.a);
        if (duration <= 0f || !isLive)
        {
            tint = target;
            fading = false;
            return;
        }
        fadeFrom = tint;
        fadeTo = target;
        fadeElapsed = 0f;
        fadeDuration = duration;
        fadeRealtime = ignoreTimeScale;
        if (!fading)
        {
            fading = true;
            UiModule.current.fades.Add(this);
        }
    }

    /// <summary>Fades only the drawn alpha.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
        => CrossFadeColor(new Color(1, 1, 1, alpha), duration, ignoreTimeScale, true, false);

    /// <summary>Advances a running fade; false when it is over.</summary>
    internal bool StepFade(float scaledDt, float realDt)
    {
        if (!fading) return false;
        fadeElapsed += fadeRealtime ? realDt : scaledDt;
        float t = fadeDuration > 0 ? Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f) : 1f;
        tint = Color.Lerp(fadeFrom, fadeTo, t);
        if (t >= 1f) fading = false;
        return fading;
    }

    // ---------------- engine hooks ----------------

    internal override void EngineEnable()
    {
        canvasKnown = false;
        _ = UiModule.current;
        SetAllDirty();
    }

    internal override void EngineDisable()
    {
        depth = -1;
        fading = false;
    }

    internal override void EngineParentChanged() => canvasKnown = false;
}

/// <summary>Base of mesh effects: a component next to a graphic that changes its mesh (it is rebuilt when the effect changes).</summary>
public abstract class MeshEffect : Behaviour, IMeshModifier
{
    /// <summary>The graphic on the same object, or empty.</summary>
    public Graphic? graphic => owner.GetComponent<Graphic>();

    public abstract void ModifyMesh(UIMesh mesh);

    /// <summary>Asks the graphic to rebuild its mesh (call after changing a setting).</summary>
    protected void Refresh()
    {
        var g = graphic;
        if (g != null) g.SetVerticesDirty();
    }

    internal override void EngineEnable() => Refresh();
    internal override void EngineDisable() => Refresh();
}
