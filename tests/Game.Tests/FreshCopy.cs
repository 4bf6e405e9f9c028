using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;

namespace EndlessDrive.Game.Tests;

/// <summary>
/// A second, untouched load of some of the process's assemblies, with their class-wide fields as a
/// freshly started process has them: the yardstick a reset is measured against.
/// </summary>
internal sealed class FreshCopy : IDisposable
{
    private readonly LoadContext context;

    public FreshCopy(IEnumerable<Assembly> assemblies)
    {
        context = new LoadContext(assemblies.ToDictionary(a => a.GetName().Name!, a => a.Location));
    }

    /// <summary>The field as a fresh process has it: its class's initializers run, nothing else.</summary>
    public object? ValueOf(FieldInfo live)
    {
        var type = TypeOf(live.DeclaringType!);
        RuntimeHelpers.RunClassConstructor(type.TypeHandle);
        var field = type.GetField(live.Name, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)!;
        return field.GetValue(null);
    }

    private Type TypeOf(Type live)
    {
        var assembly = context.LoadFromAssemblyName(live.Assembly.GetName());
        return assembly.GetType(live.FullName!, throwOnError: true)!;
    }

    public void Dispose() => context.Unload();

    private sealed class LoadContext(Dictionary<string, string> paths) : AssemblyLoadContext("fresh process", isCollectible: true)
    {
        // The named assemblies load again from their files; everything they use (the runtime, the
        // libraries) is shared with the process.
        protected override Assembly? Load(AssemblyName name) =>
            paths.TryGetValue(name.Name!, out var path) ? LoadFromAssemblyPath(path) : null;
    }
}
