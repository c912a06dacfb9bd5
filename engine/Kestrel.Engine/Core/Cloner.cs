using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Kestrel;

/// <summary>
/// Makes component instances by type through the runtime's cached parameterless-constructor call
/// (no code is generated per type, so the first component of a type costs no more than the next).
/// </summary>
internal static class ComponentFactory
{
    static readonly HashSet<Type> checkedTypes = new();

    public static Component Create(Type t)
    {
        CheckConstructor(t);
        try { return (Component)Activator.CreateInstance(t, nonPublic: true)!; }
        catch (TargetInvocationException ex) when (ex.InnerException != null)
        {
            // the constructor's own exception, as a direct call would throw it
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(ex.InnerException);
            throw;
        }
    }

    static void CheckConstructor(Type t)
    {
        lock (checkedTypes)
        {
            if (checkedTypes.Contains(t)) return;
            _ = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
                ?? throw new MissingMethodException($"{t.Name} has no parameterless constructor");
            checkedTypes.Add(t);
        }
    }

    /// <summary>Fills every per-type table of a component type ahead of its first object (reflection only; see <see cref="EngineWarmUp.PrepareComponentTypes"/>).</summary>
    public static void Prepare(Type t)
    {
        CheckConstructor(t);
        Cloner.PreparePlan(t);
        if (typeof(Behaviour).IsAssignableFrom(t))
        {
            BehaviourTypeInfo.Get(t);
            PhysicsModule.PrepareCallbacks(t);
        }
    }
}

/// <summary>
/// Deep copy of scene object trees. Copied per component: public instance fields and fields
/// marked <see cref="FieldAttribute"/>, when their type is copyable: numbers, enums, strings,
/// value types, engine objects (references into the copied tree are redirected to the copies,
/// other references are kept), arrays and lists of those, and classes marked <see cref="CopiedAttribute"/>
/// (copied member by member). Structs are copied field by field in the same way, so references
/// held inside a struct, a <c>List</c> of structs or an array of structs are redirected like plain
/// fields (a struct's fields of other types keep the template's value, as a struct copy does).
/// Other fields (delegates, dictionaries, caches) keep the copy's constructor values, so runtime
/// state starts empty.
/// </summary>
internal static class Cloner
{
    sealed class FieldPlan
    {
        public readonly FieldInfo[] fields;
        public FieldPlan(FieldInfo[] f) { fields = f; }
    }

    static readonly Dictionary<Type, FieldPlan> plans = new();

    public static T Instantiate<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays) where T : EngineObject
    {
        if (!EngineObject.IsAlive(original)) throw new ArgumentException("Instantiate: the original is empty or destroyed", nameof(original));
        SceneObject srcRoot = original switch
        {
            SceneObject so => so,
            Component c => c.owner,
            _ => throw new ArgumentException($"Instantiate: {original.GetType().Name} cannot be copied", nameof(original)),
        };
        var engine = Engine.Current;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copyRoot = CopyTree(srcRoot, map);
        copyRoot.name = srcRoot.name + "(Clone)";

        // fields after every object exists, so references can be redirected
        foreach (var pair in map.ToArray())
        {
            if (pair.Key is Component src && src is not Transform) CopyFields(src, (Component)pair.Value, map);
        }

        // place the copy: under the given parent, else at the top level of the active scene
        var t = copyRoot._transform;
        Attach(copyRoot, parent, worldPositionStays, srcRoot, engine);
        if (position is Vector3 p) t.position = p;
        if (rotation is Quaternion r) t.rotation = r;

        engine.Lifecycle.CreateTree(copyRoot);

        if (original is SceneObject) return (T)(EngineObject)copyRoot;
        return (T)map[original];
    }

    static void Attach(SceneObject copy, Transform? parent, bool worldPositionStays, SceneObject src, Engine engine)
    {
        var t = copy._transform;
        copy._isTemplate = false;
        MarkLive(copy);
        if (parent != null && parent.owner.isTemplate)
        {
            Log.Error("Instantiate: a live copy cannot be placed under a template; it goes to the top level", parent.owner);
            parent = null;
        }
        if (parent == null)
        {
            var scene = engine.Scenes.TargetSceneForNewObjects();
            copy.sceneData = scene;
            scene.AddRoot(copy);
        }
        else
        {
            t._parent = parent;
            parent.children.Add(t);
        }
        bool keepWorld = !src.isTemplate && src._transform._parent != null ? parent == null || worldPositionStays : worldPositionStays && !src.isTemplate;
        t.OnParentRectChanged();
        t.MarkDirty();
        if (keepWorld) t.SetPositionAndRotation(src._transform.position, src._transform.rotation);
        engine.Lifecycle.RefreshActiveFlagsOnly(copy);
    }

    static void MarkLive(SceneObject o)
    {
        o._isTemplate = false;
        foreach (var ch in o._transform.children) MarkLive(ch.sceneObject);
    }

    static SceneObject CopyTree(SceneObject src, Dictionary<object, object> map)
    {
        var copy = SceneObject.CreateTemplate(src.name);
        if (src._transform is RectTransform)
        {
            // replace the plain transform with a rectangle
            var rt = new RectTransform { owner = copy };
            copy.components[0] = rt;
            copy._transform = rt;
        }
        copy.layer = src.layer;
        copy.tag = src.tag;
        copy._activeSelf = src._activeSelf;
        map[src] = copy;
        map[src._transform] = copy._transform;
        CopyTransformValues(src._transform, copy._transform);
        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            var cc = ComponentFactory.Create(c.GetType());
            cc.owner = copy;
            copy.components.Add(cc);
            map[c] = cc;
        }
        foreach (var child in src._transform.children)
        {
            if (child.owner.destroyed) continue;
            var cc = CopyTree(child.owner, map);
            cc._transform._parent = copy._transform;
            copy._transform.children.Add(cc._transform);
        }
        return copy;
    }

    static void CopyTransformValues(Transform src, Transform dst)
    {
        foreach (var f in Plan(src.GetType()).fields) f.SetValue(dst, f.GetValue(src));
        dst.MarkDirty();
    }

    static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        if (src is Behaviour sb && dst is Behaviour db) db._enabled = sb._enabled;
        foreach (var f in Plan(src.GetType()).fields)
        {
            var v = f.GetValue(src);
            f.SetValue(dst, CopyValue(v, f.FieldType, map));
        }
    }

    internal static void PreparePlan(Type t) => Plan(t);

    static FieldPlan Plan(Type t)
    {
        lock (plans)
        {
            if (plans.TryGetValue(t, out var p)) return p;
            var list = new List<FieldInfo>();
            for (var cur = t; cur != null && cur != typeof(EngineObject); cur = cur.BaseType)
            {
                foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly || f.IsLiteral) continue;
                    if (f.IsDefined(typeof(NotCopiedAttribute))) continue;
                    bool editor = f.IsPublic || f.IsDefined(typeof(FieldAttribute));
                    if (!editor) continue;
                    if (!IsCopyable(f.FieldType)) continue;
                    list.Add(f);
                }
            }
            p = new FieldPlan(list.ToArray());
            plans[t] = p;
            return p;
        }
    }

    static bool IsCopyable(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)) return true;
        if (typeof(Delegate).IsAssignableFrom(t)) return false;
        if (t.IsValueType) return true;
        if (typeof(EngineObject).IsAssignableFrom(t)) return true;
        if (t.IsArray) return t.GetArrayRank() == 1 && IsCopyable(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsCopyable(t.GetGenericArguments()[0]);
        if (t.IsInterface || t == typeof(object)) return false;
        return t.IsClass && t.IsDefined(typeof(CopiedAttribute), true);
    }

    static object? CopyValue(object? v, Type declared, Dictionary<object, object> map)
    {
        if (v == null) return null;
        var t = v.GetType();
        if (t.IsValueType) return HoldsReferences(t) ? CopyStruct(v, t, map) : v;
        if (v is string) return v;
        if (v is EngineObject eo)
        {
            if (map.TryGetValue(eo, out var redirected)) return redirected;
            return eo;
        }
        if (v is Array arr)
        {
            var et = t.GetElementType()!;
            var copy = Array.CreateInstance(et, arr.Length);
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), et, map), i);
            return copy;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = t.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(t)!;
            foreach (var item in (IList)v) list.Add(CopyValue(item, et, map));
            return list;
        }
        if (t.IsDefined(typeof(CopiedAttribute), true) && t.IsClass)
        {
            if (map.TryGetValue(v, out var done)) return done;
            object copy;
            try { copy = Activator.CreateInstance(t, true)!; }
            catch (MissingMethodException) { copy = System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(t); }
            map[v] = copy;
            foreach (var f in SerializableFields(t)) f.SetValue(copy, CopyValue(f.GetValue(v), f.FieldType, map));
            return copy;
        }
        return v;
    }

    static readonly Dictionary<Type, FieldInfo[]?> structPlans = new();

    /// <summary>
    /// The fields of a struct that need copying on their own: those whose value may hold a
    /// reference to redirect or a collection to copy (engine objects, arrays, lists, copied
    /// classes, structs holding any of those). Empty for plain value structs (vectors, colours),
    /// which are copied as they are.
    /// </summary>
    static FieldInfo[]? StructPlan(Type t)
    {
        lock (structPlans)
        {
            if (structPlans.TryGetValue(t, out var plan)) return plan;
            structPlans[t] = null; // a struct cannot hold itself; this also ends a cycle through nullable fields
            var list = new List<FieldInfo>();
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (f.IsDefined(typeof(NotCopiedAttribute))) continue;
                var ft = f.FieldType;
                if (ft.IsPrimitive || ft.IsEnum || ft == typeof(string) || ft == typeof(decimal) || ft.IsPointer) continue;
                if (ft.IsValueType ? HoldsReferences(ft) : IsCopyable(ft)) list.Add(f);
            }
            plan = list.Count > 0 ? list.ToArray() : null;
            structPlans[t] = plan;
            return plan;
        }
    }

    static bool HoldsReferences(Type t) => !t.IsPrimitive && !t.IsEnum && StructPlan(t) != null;

    /// <summary>A copy of a boxed struct whose reference-holding fields are copied as plain fields are.</summary>
    static object CopyStruct(object boxed, Type t, Dictionary<object, object> map)
    {
        // a fresh box of the same value (read-only fields too, as assigning the struct would), then
        // the fields that hold references are replaced by their copies
        var copy = RuntimeHelpers.GetObjectValue(boxed)!;
        foreach (var f in StructPlan(t)!)
            f.SetValue(copy, CopyValue(f.GetValue(boxed), f.FieldType, map));
        return copy;
    }

    static readonly Dictionary<Type, FieldInfo[]> serializableFields = new();

    static FieldInfo[] SerializableFields(Type t)
    {
        lock (serializableFields)
        {
            if (serializableFields.TryGetValue(t, out var fs)) return fs;
            var list = new List<FieldInfo>();
            for (var cur = t; cur != null && cur != typeof(object); cur = cur.BaseType)
                foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.IsInitOnly && !f.IsDefined(typeof(NotCopiedAttribute)) && IsCopyable(f.FieldType)) list.Add(f);
            fs = list.ToArray();
            serializableFields[t] = fs;
            return fs;
        }
    }
}
