/*
 * Stores each node's local pose and its link to a parent, and derives world values from them on
 * demand. The world matrix is a cache: UpdateWorld rebuilds it when it is stale, asking the parent
 * for its matrix first. Pose setters end in MarkDirty, which makes the whole subtree stale, while
 * world setters convert through the parent and then use the local setters. Relinking is done by
 * SetParentInternal; SetParent wraps it with checks, pose keeping and the lifecycle call.
 */
using System.Numerics;

namespace Kestrel;

/// <summary>
/// Position, rotation and scale of a scene object and its place in the hierarchy. World values
/// are computed through the parent chain (row-vector matrices: world = local × parentWorld).
/// </summary>
public class Transform : Component
{
    /// <summary>
    /// The two sides of one link: a node with a parent must also be in that parent's children list,
    /// so change both through SetParentInternal.
    /// </summary>
    internal Transform? _parent;
    internal readonly List<Transform> children = new();
    [Field] internal Vector3 _localPosition;
    /// <summary>
    /// Starts at identity because a default Quaternion is all zeros, which is not a rotation. Scale
    /// starts at one for a similar reason: zero would collapse the object.
    /// </summary>
    [Field] internal Quaternion _localRotation = Quaternion.Identity;
    [Field] internal Vector3 _localScale = Vector3.One;
    Matrix4x4 _localToWorld = Matrix4x4.Identity;
    bool _worldDirty = true;

    /// <summary>Set whenever this transform or an ancestor is written; cleared only by whoever reads it.</summary>
    public bool hasChanged { get; set; } = true;

    /// <summary>Counts writes to this transform or its ancestors (for systems that sync poses).</summary>
    internal int version;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    /// <summary>
    /// Walks up to the topmost node, which is the transform itself when it has no parent.
    /// SceneObject.scene depends on this, since a parented object's own sceneData is cleared.
    /// </summary>
    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>The direct child with exactly this name, or empty.</summary>
    public Transform? Find(string name)
    {
        foreach (var c in children)
            if (c.sceneObject.name == name) return c;
        return null;
    }

    /// <summary>Finds a descendant by a "/"-separated path of exact child names.</summary>
    public Transform? FindPath(string path)
    {
        Transform? t = this;
        // A part that matches no child turns t to null, which ends the search at the next part or
        // is returned after the last one.
        foreach (var part in path.Split('/'))
        {
            if (t == null) return null;
            t = t.Find(part);
        }
        return t;
    }

    /// <summary>
    /// Counts the transform as a child of itself, so SetParent's cycle check also rejects making an
    /// object its own parent.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    // ---- hierarchy ----

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (empty = top level of its scene). With
    /// <paramref name="worldPositionStays"/> the world pose is kept, otherwise the local values are kept.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, _parent)) return;
        if (newParent != null && newParent.IsChildOf(this))
        {
            Log.Error("SetParent: a transform cannot become a child of its own descendant", sceneObject);
            return;
        }
        if (newParent != null && newParent.owner.isTemplate != owner.isTemplate)
        {
            Log.Error("SetParent: templates and live objects cannot be mixed in one hierarchy", sceneObject);
            return;
        }
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // World values must be read before relinking, because afterwards the same getters would go
        // through the new parent.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }
        SetParentInternal(newParent, true);
        if (worldPositionStays)
        {
            rotation = wr;
            position = wp;
            // World scale is a per-axis product, so dividing by the new parent's scale restores
            // it: a world scale of 2 under a parent scaled 4 gives a local scale of 0.5.
            var ps = _parent != null ? _parent.lossyScale : Vector3.One;
            localScale = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
        }
        // Comes last, so the lifecycle code sees the final parent and pose. Templates take no part
        // in the lifecycle and are skipped.
        if (!owner.isTemplate && !owner.destroyed) Engine.Current.Lifecycle.OnReparented(owner);
    }

    /// <summary>
    /// A parent axis scaled to zero yields 0 instead of infinity or NaN, which would otherwise
    /// spread through the matrices below.
    /// </summary>
    static float SafeDiv(float a, float b) => b == 0 ? 0 : a / b;

    /// <summary>
    /// Relinks without the checks in SetParent, so callers must rule out cycles themselves. An
    /// object is listed either under its parent or among its scene's roots, hence the removal from
    /// the old list first and the clearing of sceneData once it has a parent. With live false, a
    /// null parent leaves the object out of the root lists.
    /// </summary>
    internal void SetParentInternal(Transform? newParent, bool live)
    {
        if (_parent != null) _parent.children.Remove(this);
        else if (owner.sceneData != null) { owner.sceneData.RemoveRoot(owner); }
        var oldScene = _parent == null ? owner.sceneData : null;
        _parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            owner.sceneData = null;
        }
        else if (!owner.isTemplate && live)
        {
            var scene = oldScene ?? FindSceneOf(this) ?? Engine.Current.Scenes.TargetSceneForNewObjects();
            owner.sceneData = scene;
            scene.AddRoot(owner);
        }
        OnParentRectChanged();
        MarkDirty();
    }

    SceneData? FindSceneOf(Transform t) => t.owner.sceneData;

    /// <summary>
    /// A parentless object without a scene, such as a template root, reports 0.
    /// </summary>
    public int GetSiblingIndex()
    {
        if (_parent != null) return _parent.children.IndexOf(this);
        return owner.sceneData?.roots.IndexOf(owner) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent != null)
        {
            var list = _parent.children;
            list.Remove(this);
            // Clamping happens after the removal, against the shortened list, so the index is the
            // final place: moving A to 2 in A, B, C gives B, C, A, and int.MaxValue means last.
            list.Insert(Math.Clamp(index, 0, list.Count), this);
        }
        else if (owner.sceneData is { } s)
        {
            s.roots.Remove(owner);
            s.roots.Insert(Math.Clamp(index, 0, s.roots.Count), owner);
        }
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Detaches every child to the top level of the scene, keeping world poses.</summary>
    public void DetachChildren()
    {
        // Goes backwards because each SetParent call removes the child from this list.
        for (int i = children.Count - 1; i >= 0; i--) children[i].SetParent(null, true);
    }

    // ---- local values ----

    public virtual Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        // Normalising stops repeated multiplications from drifting away from unit length, which
        // would bring scaling into the rotation matrix.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => MathEx.ToEuler(_localRotation);
        set => localRotation = MathEx.Euler(value);
    }

    /// <summary>Sets local position and rotation in one write.</summary>
    public void SetLocalPositionAndRotation(Vector3 p, Quaternion r)
    {
        // Writes the fields directly rather than through the virtual localPosition setter, so the
        // subtree is marked only once.
        _localPosition = p;
        _localRotation = Quaternion.Normalize(r);
        MarkDirty();
    }

    // ---- world values ----

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_worldDirty) UpdateWorld();
            return _localToWorld;
        }
    }

    /// <summary>
    /// Inverts afresh on each read. A zero scale on one axis makes the matrix impossible to invert;
    /// identity is then returned and InverseTransformPoint hands back its input unchanged.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    void UpdateWorld()
    {
        // With row vectors the leftmost matrix acts first: scale, then rotate, then move. Another
        // order would scale or turn the offset too.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        _localToWorld = _parent != null ? local * _parent.localToWorldMatrix : local;
        _worldDirty = false;
    }

    public Vector3 position
    {
        get
        {
            var m = localToWorldMatrix;
            return new Vector3(m.M41, m.M42, m.M43);
        }
        set
        {
            localPosition = _parent != null ? _parent.InverseTransformPoint(value) : value;
        }
    }

    public Quaternion rotation
    {
        get
        {
            var r = _localRotation;
            // The right-hand quaternion acts first, so each ancestor is multiplied on the left.
            // Scale never enters, unlike in a rotation taken from the matrix.
            for (var p = _parent; p != null; p = p._parent) r = p._localRotation * r;
            return r;
        }
        set
        {
            // Cancels the parent's world rotation, leaving the part that gives the requested value
            // once the getter multiplies the parent back in.
            localRotation = _parent != null ? Quaternion.Inverse(_parent.rotation) * value : value;
        }
    }

    public Vector3 eulerAngles
    {
        get => MathEx.ToEuler(rotation);
        set => rotation = MathEx.Euler(value);
    }

    /// <summary>World scale as a vector (exact without rotated, non-uniformly scaled ancestors).</summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        rotation = r;
        position = p;
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = MathEx.LookRotation(value);
    }

    /// <summary>
    /// Points take scale, rotation and translation; directions take rotation only and keep their
    /// length; vectors take scale and rotation but no translation.
    /// </summary>
    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var d = target - position;
        // Within about a millionth of a unit there is no usable direction, so the rotation stays
        // as it is.
        if (d.LengthSquared() < 1e-12f) return;
        rotation = MathEx.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>
    /// A local delta is turned by the rotation but not scaled, so its length counts in world units.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false)
        => position += worldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDeg, bool worldSpace = false)
    {
        var q = MathEx.Euler(eulerDeg);
        // Multiplying on the left turns about the world axes; on the right, below, about the
        // object's own axes.
        if (worldSpace) rotation = q * rotation;
        else localRotation = _localRotation * q;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angleDeg)
    {
        var q = MathEx.AngleAxis(angleDeg, axis);
        // Swings the offset from the pivot, then turns the object by the same amount: a half turn
        // about Y through the origin takes (1, 0, 0) to (-1, 0, 0).
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    internal void MarkDirty()
    {
        _worldDirty = true;
        hasChanged = true;
        version++;
        // Descends even into nodes that are already stale, because hasChanged and version must
        // record each write, not just the first since the last matrix read.
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    /// <summary>Hook for UI rectangles: the parent's rectangle may have changed.</summary>
    internal virtual void OnParentRectChanged() { }
}
