using System.Numerics;

namespace Kestrel;

/// <summary>Holds the mesh a mesh renderer on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    [Field] Mesh? _sharedMesh;
    [NotCopied] bool ownsMesh;

    /// <summary>The mesh as assigned (may be shared with other objects).</summary>
    public Mesh? sharedMesh
    {
        get => IsAlive(_sharedMesh) ? _sharedMesh : null;
        set { _sharedMesh = value; ownsMesh = false; }
    }

    /// <summary>
    /// This object's own mesh: the first read copies a shared mesh, so changes show only here.
    /// Writing assigns the mesh as this object's own.
    /// </summary>
    public Mesh? mesh
    {
        get
        {
            var m = sharedMesh;
            if (m == null) return null;
            if (!ownsMesh)
            {
                _sharedMesh = m = m.Copy(m.name + " Instance");
                ownsMesh = true;
            }
            return m;
        }
        set { _sharedMesh = value; ownsMesh = value != null; }
    }
}

/// <summary>
/// Base of the components that draw: an enabled flag and material slots. <see cref="sharedMaterials"/>
/// are the assigned materials (often used by many objects; never changed by reading them);
/// <see cref="materials"/> are this renderer's own copies, made on first read per slot.
/// </summary>
public abstract class Renderer : Component
{
    [Field] bool _enabled = true;
    [Field] Material?[] _materials = Array.Empty<Material?>();
    /// <summary>Place in the render world's list, -1 while not drawn.</summary>
    [NotCopied] internal int drawIndex = -1;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!owner.isTemplate && created && !destroyed) Engine.Current.Lifecycle.RefreshLive(this);
        }
    }

    internal override bool EngineEnabled => _enabled;

    /// <summary>The number of material slots.</summary>
    public int materialCount => _materials.Length;

    /// <summary>The material of slot 0 as assigned; writing sets slot 0 (making one slot when there is none).</summary>
    public Material? sharedMaterial
    {
        get => _materials.Length > 0 && IsAlive(_materials[0]) ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0) _materials = new Material?[1];
            _materials[0] = value;
        }
    }

    /// <summary>A copy of the slot list as assigned; writing replaces the slots.</summary>
    public Material?[] sharedMaterials
    {
        get => Array.ConvertAll(_materials, m => IsAlive(m) ? m : null);
        set => _materials = value == null ? Array.Empty<Material?>() : (Material?[])value.Clone();
    }

    /// <summary>This renderer's own material of slot 0 (copied from the shared one on first read).</summary>
    public Material? material
    {
        get => _materials.Length == 0 ? null : Instance(0);
        set => sharedMaterial = value;
    }

    /// <summary>
    /// This renderer's own materials, one per slot: a slot whose material is not yet this
    /// renderer's copy gets a copy ("name (Instance)") first. Empty slots stay empty.
    /// Writing sets the slots to the given materials.
    /// </summary>
    public Material?[] materials
    {
        get
        {
            var result = new Material?[_materials.Length];
            for (int i = 0; i < result.Length; i++) result[i] = Instance(i);
            return result;
        }
        set => sharedMaterials = value;
    }

    Material? Instance(int slot)
    {
        var m = _materials[slot];
        if (!IsAlive(m)) return null;
        if (!ReferenceEquals(m.instanceOwner, this))
        {
            m = new Material(m) { name = m.name.EndsWith(" (Instance)", StringComparison.Ordinal) ? m.name : m.name + " (Instance)", instanceOwner = this };
            _materials[slot] = m;
        }
        return m;
    }

    /// <summary>The material slots as assigned, without copying (read-only: the backend's view; slots may hold destroyed materials).</summary>
    public ReadOnlySpan<Material?> drawMaterials => _materials;

    /// <summary>The world-space box around what this renderer draws.</summary>
    public abstract Bounds bounds { get; }

    internal override void EngineEnable() => RenderModule.Of(Engine.Current).Add(this);
    internal override void EngineDisable() => RenderModule.Of(Engine.Current).Remove(this);
    internal override void EngineDestroy() => RenderModule.Of(Engine.Current).Remove(this);
}

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object: sub-mesh i with material slot i.</summary>
public sealed class MeshRenderer : Renderer
{
    [NotCopied] MeshFilter? filter;

    /// <summary>The mesh filter on this object (looked up once, again after it was removed).</summary>
    public MeshFilter? meshFilter
    {
        get
        {
            if (!IsAlive(filter)) filter = GetComponent<MeshFilter>();
            return filter;
        }
    }

    public override Bounds bounds
    {
        get
        {
            var f = meshFilter;
            var m = f == null ? null : f.sharedMesh;
            if (m == null) return new Bounds(transform.position, Vector3.Zero);
            var b = m.bounds;
            var w = transform.localToWorldMatrix;
            var result = new Bounds(Vector3.Transform(b.center, w), Vector3.Zero);
            for (int i = 0; i < 8; i++)
            {
                var corner = b.center + new Vector3((i & 1) == 0 ? -b.extents.X : b.extents.X, (i & 2) == 0 ? -b.extents.Y : b.extents.Y, (i & 4) == 0 ? -b.extents.Z : b.extents.Z);
                result.Encapsulate(Vector3.Transform(corner, w));
            }
            return result;
        }
    }
}
