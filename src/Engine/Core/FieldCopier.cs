using System.Linq.Expressions;
using System.Reflection;

namespace EndlessDrive.Engine;

/// <summary>
/// Marks a field that holds something a copy made for itself (a cache bound to that copy): a copy used
/// again keeps its own value instead of taking the template's, so it need not make it again.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeptByCopyAttribute : Attribute;

/// <summary>
/// Writes a template component's settings onto an existing copy, as a fresh copy would get them:
/// every field set like the template's, references into the copied tree moved to the copy's own
/// objects, and the copy's own lists, arrays and sets refilled rather than replaced, so that a reused
/// copy allocates nothing. One compiled writer per component type.
/// </summary>
internal static class FieldCopier
{
    private delegate void Writer(Component from, Component to, Dictionary<EngineObject, EngineObject> map);

    private static readonly Dictionary<Type, Writer> Writers = new();

    public static void CopyOnto(Component from, Component to, Dictionary<EngineObject, EngineObject> map) =>
        WriterFor(from.GetType())(from, to, map);

    /// <summary>Builds the writers of a template's component types ahead, so no reuse waits for one.</summary>
    public static void Prepare(GameObject template)
    {
        foreach (var c in template.components)
            if (c is not Transform) WriterFor(c.GetType());
        foreach (var child in template.transform.children) Prepare(child.gameObject);
    }

    private static Writer WriterFor(Type type)
    {
        lock (Writers)
        {
            if (!Writers.TryGetValue(type, out var w)) Writers[type] = w = Build(type);
            return w;
        }
    }

    private static Writer Build(Type type)
    {
        var from = Expression.Parameter(typeof(Component), "from");
        var to = Expression.Parameter(typeof(Component), "to");
        var map = Expression.Parameter(typeof(Dictionary<EngineObject, EngineObject>), "map");
        var src = Expression.Variable(type, "src");
        var dst = Expression.Variable(type, "dst");
        var body = new List<Expression> { Expression.Assign(src, Expression.Convert(from, type)), Expression.Assign(dst, Expression.Convert(to, type)) };
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsDefined(typeof(KeptByCopyAttribute), false) && Field(f, src, dst, map) is { } e) body.Add(e);
        body.Add(Expression.Empty());
        return Expression.Lambda<Writer>(Expression.Block([src, dst], body), from, to, map).Compile();
    }

    private static Expression? Field(FieldInfo f, Expression src, Expression dst, Expression map)
    {
        var ft = f.FieldType;
        var s = Expression.Field(src, f);
        var d = Expression.Field(dst, f);
        var helper = HelperFor(ft);
        if (f.IsInitOnly)
        {
            // A read-only field keeps the copy's own instance: only its contents follow the template.
            // A read-only value or plain reference never changed since the copy was made from the template.
            if (helper != null) return Expression.Call(helper, d, s, map);
            if (!typeof(ICopiedWithComponent).IsAssignableFrom(ft)) return null;
            // Rare: set through reflection, which may write read-only fields.
            return Expression.Call(typeof(FieldCopier).GetMethod(nameof(SetReadOnly), BindingFlags.NonPublic | BindingFlags.Static)!,
                Expression.Constant(f), Expression.Convert(dst, typeof(object)),
                Expression.Call(typeof(FieldCopier).GetMethod(nameof(Copied), BindingFlags.NonPublic | BindingFlags.Static)!, s, map));
        }
        if (helper != null) return Expression.Assign(d, Expression.Call(helper, d, s, map));
        if (typeof(EngineObject).IsAssignableFrom(ft))
            return Expression.Assign(d, Expression.Convert(Expression.Call(typeof(FieldCopier).GetMethod(nameof(Moved), BindingFlags.NonPublic | BindingFlags.Static)!, s, map), ft));
        if (typeof(ICopiedWithComponent).IsAssignableFrom(ft))
            return Expression.Assign(d, Expression.Convert(Expression.Call(typeof(FieldCopier).GetMethod(nameof(Copied), BindingFlags.NonPublic | BindingFlags.Static)!, s, map), ft));
        return Expression.Assign(d, s);
    }

    private static MethodInfo? HelperFor(Type ft)
    {
        const BindingFlags flags = BindingFlags.NonPublic | BindingFlags.Static;
        if (ft.IsArray && ft.GetArrayRank() == 1) return typeof(FieldCopier).GetMethod(nameof(RefillArray), flags)!.MakeGenericMethod(ft.GetElementType()!);
        if (!ft.IsGenericType) return null;
        var g = ft.GetGenericTypeDefinition();
        var args = ft.GetGenericArguments();
        if (g == typeof(List<>)) return typeof(FieldCopier).GetMethod(nameof(RefillList), flags)!.MakeGenericMethod(args);
        if (g == typeof(HashSet<>)) return typeof(FieldCopier).GetMethod(nameof(RefillSet), flags)!.MakeGenericMethod(args);
        if (g == typeof(Dictionary<,>)) return typeof(FieldCopier).GetMethod(nameof(RefillDictionary), flags)!.MakeGenericMethod(args);
        return null;
    }

    private static void SetReadOnly(FieldInfo field, object target, object? value) => field.SetValue(target, value);

    private static EngineObject? Moved(EngineObject? value, Dictionary<EngineObject, EngineObject> map) =>
        value != null && map.TryGetValue(value, out var moved) ? moved : value;

    private static object? Copied(object? value, Dictionary<EngineObject, EngineObject> map) => value switch
    {
        null => null,
        IRemappedOnCopy r => r.CopyRemapped(map),
        ICopiedWithComponent c => c.CopyForComponent(),
        _ => value,
    };

    private static T Move<T>(T item, Dictionary<EngineObject, EngineObject> map) =>
        item is EngineObject e && map.TryGetValue(e, out var moved) ? (T)(object)moved : item;

    private static List<T>? RefillList<T>(List<T>? own, List<T>? template, Dictionary<EngineObject, EngineObject> map)
    {
        if (template == null) return null;
        if (own == null || ReferenceEquals(own, template)) own = new List<T>(template.Count);
        own.Clear();
        foreach (var item in template) own.Add(Move(item, map));
        return own;
    }

    private static T[]? RefillArray<T>(T[]? own, T[]? template, Dictionary<EngineObject, EngineObject> map)
    {
        if (template == null) return null;
        if (own == null || ReferenceEquals(own, template) || own.Length != template.Length) own = new T[template.Length];
        for (var i = 0; i < template.Length; i++) own[i] = Move(template[i], map);
        return own;
    }

    private static HashSet<T>? RefillSet<T>(HashSet<T>? own, HashSet<T>? template, Dictionary<EngineObject, EngineObject> map)
    {
        if (template == null) return null;
        if (own == null || ReferenceEquals(own, template)) return new HashSet<T>(template, template.Comparer);
        own.Clear();
        foreach (var item in template) own.Add(item);
        return own;
    }

    private static Dictionary<TKey, TValue>? RefillDictionary<TKey, TValue>(Dictionary<TKey, TValue>? own, Dictionary<TKey, TValue>? template, Dictionary<EngineObject, EngineObject> map)
        where TKey : notnull
    {
        if (template == null) return null;
        if (own == null || ReferenceEquals(own, template)) return new Dictionary<TKey, TValue>(template, template.Comparer);
        own.Clear();
        foreach (var (k, v) in template) own[k] = v;
        return own;
    }
}
