/*
 * Builds a new object tree from a template in passes. CopyTree makes the objects and fills a map
 * from template parts to their copies, then Remap uses the finished map to settle the copied
 * components' references and containers, and last the tree is registered in the scene and told
 * through OnCopied. Clone runs these passes in one go unless a copy already waits for the
 * template; Reuse then refreshes, places and registers that one. Prebuild stops after Remap,
 * leaving the scene untouched until such a reuse. FieldsOf picks by reflection the fields Remap
 * handles and caches them per type.
 */
using System.Collections;
using System.Reflection;

namespace EndlessDrive.Engine;

/// <summary>A field type that must not be shared between a template and its copies.</summary>
public interface ICopiedWithComponent
{
    /// <summary>
    /// The result is written back by reflection, so it must be assignable to the declared type of
    /// the field it came from.
    /// </summary>
    object CopyForComponent();
}

/// <summary>A copied field that also moves references into the copied tree to their copies.</summary>
internal interface IRemappedOnCopy
{
    /// <summary>
    /// FieldsOf looks for ICopiedWithComponent, not for this interface, so the field's declared
    /// type must implement that one for a value to get here; Remap then prefers this method over
    /// CopyForComponent.
    /// </summary>
    object CopyRemapped(IReadOnlyDictionary<EngineObject, EngineObject> map);
}

/// <summary>
/// Deep copies of an object tree: objects, transforms and components with their settings. References
/// that point inside the copied tree are moved to the copies; references outside it are kept; lists
/// are copied so that a copy never shares a list with its template.
/// </summary>
internal static class Cloner
{
    private enum FieldKind { Reference, Array, List, Copied, Collection }

    private static readonly Dictionary<Type, (FieldInfo Field, FieldKind Kind)[]> FieldCache = new();

    public static GameObject Clone(GameObject template, Transform? parent, Vector3? position, Quaternion? rotation, bool worldSpace)
    {
        if (CopyRecord.Ready(template) is { } waiting) return Reuse(waiting, parent, position, rotation, worldSpace);
        var map = new Dictionary<EngineObject, EngineObject>();
        var root = CopyTree(template, map);
        var record = template.pool != null ? new CopyRecord(template, root, map) : null;
        Place(root, parent, position, rotation, worldSpace);
        // Waits until the whole tree is copied, because a component may refer to a sibling or
        // child that CopyTree reaches later and the map would not hold yet.
        foreach (var (from, to) in map)
            if (from is Component src && to is Component dst) Remap(src, dst, map);
        var scene = Runtime.Current.Scene;
        // Every object is registered before the first OnCopied runs, so a component reacting to it
        // finds the whole copied tree in the scene, not a part of it.
        scene.BeginBuild();
        if (record != null) RegisterAll(record);
        else Scene.Walk(root, scene.Register);
        foreach (var to in map.Values)
            if (to is Component c and not Transform) c.OnCopied();
        scene.EndBuild();
        return root;
    }

    /// <summary>A copy made ahead, out of the scene, that waits in the template's pool.</summary>
    public static CopyRecord Prebuild(GameObject template)
    {
        var map = new Dictionary<EngineObject, EngineObject>();
        var root = CopyTree(template, map);
        foreach (var (from, to) in map)
            if (from is Component src && to is Component dst) Remap(src, dst, map);
        return new CopyRecord(template, root, map);
    }

    private static GameObject Reuse(CopyRecord record, Transform? parent, Vector3? position, Quaternion? rotation, bool worldSpace)
    {
        var rt = Runtime.Current;
        if (CopyRecord.LetGoPending)
        {
            // Timed calls and routines of the copy's earlier life must not reach into its new one.
            CopyRecord.LetGoPending = false;
            rt.Timers.LetGoOfDestroyed();
            rt.Routines.LetGoOfDestroyed();
        }
        // No Remap follows here: the record's components had their references moved when it was
        // made, in Clone or Prebuild.
        record.Refresh();
        var root = record.Root;
        Place(root, parent, position, rotation, worldSpace);
        rt.Scene.BeginBuild();
        RegisterAll(record);
        foreach (var (_, to) in record.Components)
            if (to is not Transform) to.OnCopied();
        rt.Scene.EndBuild();
        return root;
    }

    private static void RegisterAll(CopyRecord record)
    {
        var scene = Runtime.Current.Scene;
        foreach (var go in record.Objects) scene.Register(go);
    }

    /// <summary>
    /// With a parent, position and rotation are set as world values whatever worldSpace says.
    /// Without one, local and world values coincide, so the local ones are set, but only if
    /// worldSpace is true; otherwise both arguments are ignored. A null argument keeps the value
    /// copied from the template.
    /// </summary>
    private static void Place(GameObject root, Transform? parent, Vector3? position, Quaternion? rotation, bool worldSpace)
    {
        if (parent != null)
        {
            root.transform.SetParentRaw(parent);
            if (position.HasValue) root.transform.position = position.Value;
            if (rotation.HasValue) root.transform.rotation = rotation.Value;
        }
        else if (worldSpace)
        {
            if (position.HasValue) root.transform.localPosition = position.Value;
            if (rotation.HasValue) root.transform.localRotation = rotation.Value;
        }
    }

    private static GameObject CopyTree(GameObject src, Dictionary<EngineObject, EngineObject> map)
    {
        var copy = new GameObject(src.name, false) { tag = src.tag };
        copy.SetActive(src.activeSelf);
        copy.SurvivesLoads = false;
        var t = copy.transform;
        t.localPosition = src.transform.localPosition;
        t.localRotation = src.transform.localRotation;
        t.localScale = src.transform.localScale;
        map[src] = copy;
        // The transform comes with the new object instead of through the component loop, so it is
        // entered in the map by hand; without this, references to a template's transform would
        // stay on the template.
        map[src.transform] = t;
        foreach (var c in src.components)
        {
            // A destroyed component gets no copy and no map entry, so a reference field that
            // pointed to it is not moved.
            if (c is Transform || c.IsDestroyed) continue;
            var cc = c.CopyShallow();
            cc.Attach(copy);
            copy.components.Add(cc);
            map[c] = cc;
        }
        foreach (var child in src.transform.children)
        {
            if (child.IsDestroyed) continue;
            var cc = CopyTree(child.gameObject, map);
            cc.transform.SetParentRaw(t);
        }
        return copy;
    }

    /// <summary>
    /// Values are read from the template's component and written to the copy's. A null value, or a
    /// reference with no entry in the map, leaves the copy's field as CopyShallow made it.
    /// </summary>
    private static void Remap(Component src, Component dst, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var (field, kind) in FieldsOf(src.GetType()))
        {
            var value = field.GetValue(src);
            if (value == null) continue;
            switch (kind)
            {
                case FieldKind.Reference:
                    if (map.TryGetValue((EngineObject)value, out var moved)) field.SetValue(dst, moved);
                    break;
                case FieldKind.Array:
                    // Every array is copied: a copy that changes its prices must not change the template's.
                    var newArr = (Array)((Array)value).Clone();
                    for (var i = 0; i < newArr.Length; i++)
                        if (newArr.GetValue(i) is EngineObject e && map.TryGetValue(e, out var m)) newArr.SetValue(m, i);
                    field.SetValue(dst, newArr);
                    break;
                case FieldKind.List:
                    var list = (IList)value;
                    // Only engine objects found in the map are swapped; other items go into the
                    // new list as they are, so class instances among them are shared with the
                    // template.
                    var newList = (IList)Activator.CreateInstance(value.GetType())!;
                    foreach (var item in list)
                        newList.Add(item is EngineObject e2 && map.TryGetValue(e2, out var m2) ? m2 : item);
                    field.SetValue(dst, newList);
                    break;
                case FieldKind.Collection:
                    field.SetValue(dst, Activator.CreateInstance(value.GetType(), value));
                    break;
                case FieldKind.Copied:
                    field.SetValue(dst, value is IRemappedOnCopy remapped
                        ? remapped.CopyRemapped(map)
                        : ((ICopiedWithComponent)value).CopyForComponent());
                    break;
            }
        }
    }

    /// <summary>A listener bound to a component of the copied tree is bound to that component's copy.</summary>
    internal static T Retarget<T>(T listener, IReadOnlyDictionary<EngineObject, EngineObject> map) where T : Delegate
    {
        // A static method has a null Target and a capturing lambda has a closure object as Target;
        // neither is an EngineObject, so such listeners come back unchanged.
        if (listener.Target is not EngineObject target || !map.TryGetValue(target, out var moved)) return listener;
        // Target describes only the last entry of a combined delegate, so rebinding by it would
        // drop the other entries.
        if (listener.GetInvocationList().Length != 1) return listener;
        return (T)Delegate.CreateDelegate(typeof(T), moved, listener.Method);
    }

    private static (FieldInfo, FieldKind)[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var result = new List<(FieldInfo, FieldKind)>();
            // Private fields of a base class are not returned for a derived type, so each level is
            // asked for its own. The walk ends before Component, whose own fields are never
            // remapped.
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var ft = f.FieldType;
                    // The declared type decides, not the value's: a List<Transform> field is
                    // taken, but the same list in an IList<Transform> field is left as CopyShallow
                    // made it.
                    if (typeof(EngineObject).IsAssignableFrom(ft)) result.Add((f, FieldKind.Reference));
                    else if (typeof(ICopiedWithComponent).IsAssignableFrom(ft)) result.Add((f, FieldKind.Copied));
                    else if (ft.IsArray) result.Add((f, FieldKind.Array));
                    else if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>)) result.Add((f, FieldKind.List));
                    else if (ft.IsGenericType && (ft.GetGenericTypeDefinition() == typeof(HashSet<>) || ft.GetGenericTypeDefinition() == typeof(Dictionary<,>)))
                        result.Add((f, FieldKind.Collection));
                }
            }
            return FieldCache[type] = result.ToArray();
        }
    }
}
