using Kestrel;

namespace Stillshot;

/// <summary>
/// Remembers the materials of the renderer on its object as they were when it was created, and
/// can switch every material to the shared white-out shader, put each material's own shader back,
/// or tint every material mid-grey. It works on the renderer's own per-object materials, never on
/// the shared material assets, so other objects with the same material never change.
/// <para>
/// The snapshot is taken once, at creation or at the first use of <see cref="Renderer"/>,
/// whichever comes first, so it also works on an object that has never been active.
/// </para>
/// </summary>
public class MaterialProperty : TransformBehaviour
{
    /// <summary>The renderer on this object; empty when it has none.</summary>
    [NotCopied] public Renderer? m_renderer;

    /// <summary>The snapshot: one copy per material slot at creation, in slot order (empty for an empty slot).</summary>
    [NotCopied] public List<Material?> Materials = new();

    protected override void OnSetUp()
    {
        base.OnSetUp();
        var r = GetComponent<Renderer>();
        m_renderer = EngineObject.IsAlive(r) ? r : null;
        if (m_renderer == null) return;
        foreach (var m in m_renderer.materials)
        {
            if (!EngineObject.IsAlive(m))
            {
                // keeps the snapshot paired with the slots by index
                Materials.Add(null);
                continue;
            }
            var copy = new Material(m.shader, m.name);
            copy.CopyPropertiesFromMaterial(m);
            Materials.Add(copy);
        }
    }

    /// <summary>The cached renderer, taking the snapshot first when the creation step has not run; empty when there is none.</summary>
    public Renderer? Renderer()
    {
        if (!IsSetUp) OnCreate();
        return EngineObject.IsAlive(m_renderer) ? m_renderer : null;
    }

    /// <summary>Every material of the renderer to the white-out shader; nothing when the game has no such shader.</summary>
    public void SetColor()
    {
        var r = Renderer();
        var whiteout = CShader.Whiteout;
        if (r == null || whiteout == null) return;
        foreach (var m in r.materials)
            if (EngineObject.IsAlive(m)) m.shader = whiteout;
    }

    /// <summary>Every material's own shader back from the snapshot (as many slots as both have); colours stay as they are.</summary>
    public void Restore()
    {
        var r = Renderer();
        if (r == null) return;
        var live = r.materials;
        int n = Math.Min(live.Length, Materials.Count);
        for (int i = 0; i < n; i++)
        {
            var own = Materials[i];
            if (EngineObject.IsAlive(live[i]) && EngineObject.IsAlive(own)) live[i]!.shader = own.shader;
        }
    }

    /// <summary>Every material's main colour to opaque mid-grey; nothing undoes it.</summary>
    public void Grayscale()
    {
        var r = Renderer();
        if (r == null) return;
        foreach (var m in r.materials)
            if (EngineObject.IsAlive(m)) m.color = new Color(0.5f, 0.5f, 0.5f, 1f);
    }
}
