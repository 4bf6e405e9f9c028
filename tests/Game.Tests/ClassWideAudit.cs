/*
 * Tests a reset by spoiling the static fields of the given types and looking at what the reset
 * leaves behind. Run first resets once for a known start, then Plant changes field after field,
 * the reset runs again, and Judge compares each planted field with its value in a fresh copy of
 * the assemblies. TryChange invents the other values, Contents adds an entry to collections in
 * place, and Same compares across the two copies, where a type is a different object under the
 * same name. The result is a list of sentences, empty when nothing is amiss. The fields really
 * change in this process, so nothing else may use them meanwhile.
 */
using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace EndlessDrive.Game.Tests;

/// <summary>
/// Checks a reset by what it does: every class-wide field of the given types is changed (a field to
/// another value, a collection by one more entry), the reset runs, and each must then hold what a
/// freshly started process holds. Fields listed as kept are left alone, each for the reason given.
/// New fields are picked up by themselves; nothing here names the fields a reset must restore.
/// </summary>
internal sealed class ClassWideAudit
{
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    /// <summary>
    /// Only the fields a type declares itself are returned, since a base class's private ones
    /// cannot be had through the derived type; Same therefore walks up the base types.
    /// </summary>
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly IFormatProvider Inv = System.Globalization.CultureInfo.InvariantCulture;

    private readonly IReadOnlyList<Type> types;
    /// <summary>
    /// Names and not Assembly objects, so that a type counts as ours whichever copy of the assembly
    /// it comes from.
    /// </summary>
    private readonly HashSet<string> ourAssemblies;
    private readonly List<string> problems = new();
    private readonly List<Planted> planted = new();

    /// <summary>Fields the reset leaves alone on purpose, by name (<c>Namespace.Type.member</c>), with the reason.</summary>
    public IReadOnlyDictionary<string, string> Kept { get; init; } = new Dictionary<string, string>();

    /// <summary>Fields a fresh process fills on first use and the reset fills at once with a new value, with the reason.</summary>
    public IReadOnlyDictionary<string, string> MadeAnew { get; init; } = new Dictionary<string, string>();

    /// <summary>
    /// With only given, just those types are checked, and their assemblies join the list that is
    /// loaded afresh. Types the compiler makes, such as those holding lambda caches, are left out;
    /// the hidden fields of auto-properties sit in ordinary types and stay in.
    /// </summary>
    public ClassWideAudit(IEnumerable<Assembly> assemblies, IEnumerable<Type>? only = null)
    {
        var list = assemblies.ToList();
        ourAssemblies = list.Select(a => a.GetName().Name!).ToHashSet();
        types = (only ?? list.SelectMany(a => a.GetTypes())).Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute))).ToList();
        Assemblies = list.Union(types.Select(t => t.Assembly)).ToList();
    }

    private IReadOnlyList<Assembly> Assemblies { get; }

    /// <summary>Changes everything, runs <paramref name="reset"/> and returns what it did not bring back; puts back what it did not.</summary>
    public IReadOnlyList<string> Run(Action reset)
    {
        // The returned list is this same one, so a caller must be done with it before running the
        // audit again.
        problems.Clear();
        planted.Clear();
        // Constants are dropped because no reset can or need touch them.
        var fields = types.SelectMany(t => t.GetFields(Statics)).Where(f => !f.IsLiteral).ToList();
        // Keeps both lists honest: a name left behind after its field was renamed or removed is
        // reported too, and so is an entry with a blank reason.
        foreach (var name in Kept.Keys.Concat(MadeAnew.Keys).Where(n => fields.All(f => NameOf(f) != n)))
            problems.Add($"{name} is listed, but there is no such class-wide field any more");
        foreach (var (name, reason) in Kept.Concat(MadeAnew).Where(p => string.IsNullOrWhiteSpace(p.Value)))
            problems.Add($"{name} is listed without a reason");

        // Whatever ran before may have left values behind; resetting first makes the planting
        // start from the reset's own state.
        reset();
        // Kept fields are not touched at all, while those listed as made anew are planted like the
        // rest and judged by a rule of their own.
        foreach (var field in fields.Where(f => !Kept.ContainsKey(NameOf(f))))
        {
            if (field.DeclaringType!.ContainsGenericParameters)
                problems.Add($"{NameOf(field)} is a class-wide field of a generic class, one per type argument: a reset cannot reach them all");
            else Plant(field);
        }

        // A reset that fails over the changed values is one more problem and not the end of the
        // audit: the fields must still be judged and put back.
        try { reset(); }
        catch (Exception e) { problems.Add($"the reset threw over changed fields: {e.GetType().Name}: {e.Message}"); }

        // One fresh copy serves all the fields, and it lives until they are judged.
        using var fresh = new FreshCopy(Assemblies);
        foreach (var p in planted) Judge(p, fresh.ValueOf(p.Field));
        return problems;
    }

    /// <summary>
    /// Chooses between two ways of changing a field: a writable collection is altered in place, and
    /// another field gets a new value. A readonly field that holds no writable collection is passed
    /// over, as it cannot be assigned.
    /// </summary>
    private void Plant(FieldInfo field)
    {
        var before = field.GetValue(null);
        // A collection gets one entry more, in place: a reset may empty it or put a new one there.
        if (before != null && Contents.Of(field, before) is { } contents)
        {
            if (contents.TryAddOne(this)) planted.Add(new Planted(field, before, null, contents));
            else problems.Add($"{NameOf(field)}: no entry can be made for a {field.FieldType.Name}; list it or give it a plainer type");
        }
        else if (!field.IsInitOnly)
        {
            if (!TryChange(field.FieldType, before, out var changed))
            {
                problems.Add($"{NameOf(field)}: no changed value can be made for a {field.FieldType.Name}; list it or give it a plainer type");
                return;
            }
            field.SetValue(null, changed);
            planted.Add(new Planted(field, before, changed, null));
        }
    }

    /// <summary>
    /// Looks first for the planted object itself, and only then compares contents. That order
    /// matters because Same takes two library objects of one type as equal, so a planted one left
    /// in place would otherwise pass.
    /// </summary>
    private void Judge(Planted p, object? fresh)
    {
        var name = NameOf(p.Field);
        var now = p.Field.GetValue(null);
        string? fault = null;
        if (MadeAnew.ContainsKey(name))
        {
            // No comparison with the fresh process here, since there the field may still be null
            // before its first use; it is enough that a value is there and that it is not the
            // planted one.
            if (now == null || ReferenceEquals(now, p.Changed)) fault = $"the reset should make it anew, but it holds {Describe(now)}";
        }
        else if (p.Changed != null && !p.Field.FieldType.IsValueType && ReferenceEquals(now, p.Changed))
            fault = "the reset leaves it as it was changed";
        else if (!Same(now, fresh, 0, new HashSet<object>(ReferenceEqualityComparer.Instance)))
            fault = $"after the reset it holds {Describe(now)}, a fresh process has {Describe(fresh)}";
        if (fault == null) return;
        problems.Add($"{name}: {fault}; reset it in the reset, or list it as kept with the reason");
        // For a collection the order counts: the field is pointed back at the collection it held,
        // then that collection gets its saved entries.
        if (!p.Field.IsInitOnly) p.Field.SetValue(null, p.Before);
        p.Contents?.PutBack();
    }

    private static string NameOf(FieldInfo f)
    {
        // The hidden field of an auto-property is named like <Kept>k__BackingField; the part
        // between the brackets gives the property's name, Kept.
        var member = f.Name.StartsWith('<') ? f.Name[1..f.Name.IndexOf('>')] : f.Name;
        var type = f.DeclaringType!.FullName!.Replace('+', '.');
        // The leading "EndlessDrive." is cut, so the field Inv of this class is called
        // Game.Tests.ClassWideAudit.Inv. Names in Kept and MadeAnew must have this form to match.
        return $"{(type.StartsWith("EndlessDrive.", StringComparison.Ordinal) ? type["EndlessDrive.".Length..] : type)}.{member}";
    }

    /// <summary>
    /// The order of the cases matters: a string is also a sequence, and would be described by its
    /// number of characters if it came after the sequences.
    /// </summary>
    private static string Describe(object? v) => v switch
    {
        null => "null",
        string s => $"\"{s}\"",
        IEnumerable e => $"a {v.GetType().Name} of {e.Cast<object?>().Count()}",
        _ when v.GetType().IsPrimitive || v.GetType().IsEnum => v.ToString()!,
        _ when v.GetType().IsValueType => $"{v.GetType().Name} {v}",
        _ => $"a {v.GetType().Name}",
    };

    /// <summary>Whether two values (from this process and from a fresh copy of its assemblies) hold the same.</summary>
    private bool Same(object? a, object? b, int depth, HashSet<object> seen)
    {
        if (a == null || b == null) return a == null && b == null;
        if (ReferenceEquals(a, b)) return true;
        var type = a.GetType();
        // Compared by name, because the type objects of the two copies differ even for the same
        // class.
        if (type.FullName != b.GetType().FullName) return false;
        if (a is string || type.IsPrimitive || a is decimal) return a.Equals(b);
        // Enums of the two copies are different types and would never be Equal, so their numbers
        // are compared.
        if (type.IsEnum) return Convert.ToInt64(a, Inv) == Convert.ToInt64(b, Inv);
        if (a is Type ta) return ta.FullName == ((Type)b).FullName;
        // Delegates count as the same when their methods have the same name and both or neither
        // have a target; what the targets hold is not compared.
        if (a is Delegate da) return da.Method.Name == ((Delegate)b).Method.Name && (da.Target == null) == (((Delegate)b).Target == null);
        // Ends the walk on cycles and deep graphs: an object met before, or one more than four
        // levels down, counts as the same. Plain values are handled above this line and so are
        // compared at any depth.
        if (depth > 4 || (!type.IsValueType && !seen.Add(a))) return true;
        if (a is IEnumerable ea)
        {
            var la = ea.Cast<object?>().ToList();
            var lb = ((IEnumerable)b).Cast<object?>().ToList();
            // The counts are compared first because Zip stops at the shorter list: three entries
            // against two would otherwise match on the first two. Entries are compared in the
            // order they are listed.
            return la.Count == lb.Count && la.Zip(lb).All(x => Same(x.First, x.Second, depth + 1, seen));
        }
        // Values and our own objects are compared field by field; a library's object by its type.
        if (!type.IsValueType && !ourAssemblies.Contains(type.Assembly.GetName().Name!)) return true;
        // Both types climb together, so each field is sought at the same level of the other copy's
        // class.
        for (Type? t = type, u = b.GetType(); t != null && u != null && t != typeof(object); t = t.BaseType, u = u.BaseType)
            foreach (var f in t.GetFields(Instance))
                if (!Same(f.GetValue(a), u.GetField(f.Name, Instance)?.GetValue(b), depth + 1, seen)) return false;
        return true;
    }

    /// <summary>Another value of the type than <paramref name="current"/>.</summary>
    internal bool TryChange(Type type, object? current, out object? changed)
    {
        changed = null;
        var under = Nullable.GetUnderlyingType(type);
        if (under != null)
        {
            // A nullable that has a value is changed to null, the one case where true is returned
            // with a null result. An empty one gets a changed default: an int? without a value
            // becomes 1.
            if (current != null) return true;
            return TryChange(under, Activator.CreateInstance(under), out changed);
        }
        if (type == typeof(bool)) changed = !(bool)(current ?? false);
        else if (type.IsEnum)
        {
            var values = Enum.GetValues(type).Cast<object>().Where(v => !v.Equals(current)).ToList();
            // An enum with no other named value gets the next number, which need not have a name.
            changed = values.Count > 0 ? values[0] : Enum.ToObject(type, Convert.ToInt64(current, Inv) + 1);
        }
        else if (type == typeof(char)) changed = (char)((char)(current ?? 'a') + 1);
        else if (type.IsPrimitive || type == typeof(decimal))
        {
            var number = Convert.ToDouble(current ?? 0, Inv);
            // 5 becomes 6. NaN and the infinities would not change by adding one, so they become
            // 1.
            changed = Convert.ChangeType(double.IsFinite(number) ? number + 1 : 1, type, Inv);
        }
        else if (type == typeof(string)) changed = (string?)current + " (changed)";
        else if (type == typeof(Type)) changed = current as Type == typeof(ClassWideAudit) ? typeof(FreshCopy) : typeof(ClassWideAudit);
        else if (typeof(Delegate).IsAssignableFrom(type))
        {
            // Builds a delegate of the same signature that does nothing and returns the default of
            // its return type, so a reset that happens to call it gets no effect.
            var invoke = type.GetMethod("Invoke")!;
            var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            changed = Expression.Lambda(type, Expression.Default(invoke.ReturnType), parameters).Compile();
        }
        else if (type.IsArray) changed = Array.CreateInstance(type.GetElementType()!, ((current as Array)?.Length ?? 0) + 1);
        else if (type.IsValueType)
        {
            // One changed field is enough to make a struct differ, so the loop stops at the first
            // that can be changed. If none can, the result stays null and the caller is told that
            // no value was found.
            var box = current ?? Activator.CreateInstance(type)!;
            foreach (var f in type.GetFields(Instance))
                if (TryChange(f.FieldType, f.GetValue(box), out var part))
                {
                    f.SetValue(box, part);
                    changed = box;
                    break;
                }
        }
        else if (ConcreteFor(current?.GetType() ?? type) is { } concrete)
        {
            // A library's object is built properly, so that a reset can use it, for instance clear
            // a list. Constructors of our own types are not run, so nothing they do can disturb
            // the process.
            if (!ourAssemblies.Contains(concrete.Assembly.GetName().Name!) && concrete.GetConstructor(Type.EmptyTypes) != null)
                changed = Activator.CreateInstance(concrete);
            else
            {
                // An empty shell of the type, never built; it must never be finalized either.
                changed = RuntimeHelpers.GetUninitializedObject(concrete);
                GC.SuppressFinalize(changed);
            }
        }
        return changed != null;
    }

    /// <summary>
    /// For an interface or abstract class, takes the first class found that fits, looking in the
    /// audited assemblies and then in this one; null when there is none, which makes TryChange
    /// fail.
    /// </summary>
    private Type? ConcreteFor(Type type)
    {
        if (!type.IsAbstract && !type.IsInterface) return type;
        return Assemblies.Append(typeof(ClassWideAudit).Assembly).Distinct().SelectMany(a => a.GetTypes())
            .FirstOrDefault(t => !t.IsAbstract && !t.IsInterface && !t.ContainsGenericParameters && type.IsAssignableFrom(t));
    }

    /// <summary>
    /// A collection has Contents and no Changed value, since it is altered in place; for other
    /// fields Contents is null.
    /// </summary>
    private sealed record Planted(FieldInfo Field, object? Before, object? Changed, Contents? Contents);

    /// <summary>A class-wide collection that can be written: one entry more, and its entries put back.</summary>
    private sealed class Contents
    {
        private readonly object collection;
        private readonly MethodInfo add;
        private readonly MethodInfo clear;
        private readonly List<object?> saved;

        private Contents(object collection, MethodInfo add, MethodInfo clear)
        {
            this.collection = collection;
            this.add = add;
            this.clear = clear;
            // The entries are copied here, before TryAddOne adds its own, so the planted entry is
            // never among the saved ones.
            saved = ((IEnumerable)collection).Cast<object?>().ToList();
        }

        public static Contents? Of(FieldInfo field, object value)
        {
            // Arrays cannot grow in place, and a field declared as a read-only interface is not
            // meant to be written; null sends both to Plant's other way.
            if (value is Array || value is not IEnumerable || field.FieldType.Name.StartsWith("IReadOnly", StringComparison.Ordinal)) return null;
            if (value is IDictionary { IsReadOnly: true } or IList { IsReadOnly: true }) return null;
            var type = value.GetType();
            if (type.GetProperty("IsReadOnly")?.GetValue(value) is true) return null;
            var clear = type.GetMethod("Clear", Type.EmptyTypes);
            // A dictionary needs the Add that takes key and value, found by its two type
            // arguments. Lists and sets offer Add, queues Enqueue and stacks Push, each with one
            // parameter.
            var add = value is IDictionary
                ? type.GetMethod("Add", type.GetGenericArguments() is { Length: 2 } kv ? kv : Type.EmptyTypes)
                : new[] { "Add", "Enqueue", "Push" }.Select(n => type.GetMethods().FirstOrDefault(m => m.Name == n && m.GetParameters().Length == 1)).FirstOrDefault(m => m != null);
            return add == null || clear == null ? null : new Contents(value, add, clear);
        }

        public bool TryAddOne(ClassWideAudit audit)
        {
            var args = new List<object?>();
            foreach (var p in add.GetParameters())
            {
                // Each argument is a changed default: a List<int> gets 1, and a dictionary from
                // string to int gets " (changed)" with 1. When one cannot be made, the method
                // returns before anything was added.
                if (!audit.TryChange(p.ParameterType, p.ParameterType.IsValueType ? Activator.CreateInstance(p.ParameterType) : null, out var v)) return false;
                args.Add(v);
            }
            add.Invoke(collection, args.ToArray());
            return true;
        }

        public void PutBack()
        {
            // Clearing first removes the planted entry along with whatever the reset put in, so
            // saved entries do not meet themselves.
            clear.Invoke(collection, null);
            foreach (var entry in saved)
            {
                // An Add with one parameter takes the entry whole; a dictionary lists its entries
                // as pairs, which must be split into key and value again, by reflection because
                // their types are known only at run time.
                if (entry == null || add.GetParameters().Length == 1) add.Invoke(collection, [entry]);
                else
                {
                    var t = entry.GetType();
                    add.Invoke(collection, [t.GetProperty("Key")!.GetValue(entry), t.GetProperty("Value")!.GetValue(entry)]);
                }
            }
        }
    }
}
