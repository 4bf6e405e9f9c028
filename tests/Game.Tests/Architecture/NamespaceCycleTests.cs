using System.Text;

namespace EndlessDrive.Game.Tests.Architecture;

/// <summary>
/// The game's namespaces depend on each other one way only, and neither the engine nor the game names
/// the desktop project or the drawing library; read from the compiled assemblies, so a reference
/// hidden in a method body counts like one in a signature.
/// </summary>
public sealed class NamespaceCycleTests
{
    private const string GAME = "EndlessDrive.Game";

    [Fact]
    public void No_namespace_of_the_game_depends_on_itself_through_others()
    {
        var edges = GameEdges(TypeReferences.Read(typeof(Game.Shell.GameManager).Assembly.Location, ResetPointApart));
        var cycles = NamespaceGraph.Cycles(edges);
        Assert.True(cycles.Count == 0, NamespaceGraph.Describe(cycles, edges));
    }

    [Theory]
    [InlineData("EndlessDrive.Engine")]
    [InlineData("EndlessDrive.Game")]
    public void Engine_and_game_never_name_the_desktop_project_or_the_drawing_library(string assembly)
    {
        var path = Path.Combine(AppContext.BaseDirectory, assembly + ".dll");
        var refs = TypeReferences.Read(path);
        var found = refs.Assemblies.Where(a => a is "Raylib-cs" or "EndlessDrive.Desktop").Select(a => "refers to the assembly " + a).ToList();
        foreach (var (from, to) in refs.Edges)
            foreach (var (ns, example) in to)
                if (IsWindowSide(ns)) found.Add(from + " -> " + ns + " (" + example + ")");
        Assert.True(found.Count == 0, assembly + " names the window side:\n" + string.Join("\n", found));
    }

    [Fact]
    public void A_planted_cycle_is_found_and_named_with_the_references_that_close_it()
    {
        var edges = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal)
        {
            ["A"] = new() { ["B"] = "A.X names B.Y" },
            ["B"] = new() { ["C"] = "B.Y names C.Z" },
            ["C"] = new() { ["A"] = "C.Z names A.X", ["D"] = "C.Z names D.W" },
            ["D"] = new(),
        };
        var cycles = NamespaceGraph.Cycles(edges);
        var cycle = Assert.Single(cycles);
        Assert.Equal(["A", "B", "C"], cycle.Order());
        var message = NamespaceGraph.Describe(cycles, edges);
        Assert.StartsWith("a cycle: A -> B -> C -> A\n", message, StringComparison.Ordinal);
        Assert.Contains("C -> A: C.Z names A.X", message, StringComparison.Ordinal);
        Assert.DoesNotContain("D.W", message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The class-wide reset point names every subsystem on purpose and nothing in the game names it, so it
    /// stands as a node of its own rather than tying the top namespace to all the others.
    /// </summary>
    private static string ResetPointApart(string ns, string? type) =>
        type == typeof(ClassWide).FullName ? "EndlessDrive.Game.ClassWide (the reset point)" : ns;

    private static bool IsWindowSide(string ns) =>
        ns == "Raylib_cs" || ns.StartsWith("Raylib_cs.", StringComparison.Ordinal)
        || ns == "EndlessDrive.Desktop" || ns.StartsWith("EndlessDrive.Desktop.", StringComparison.Ordinal);

    /// <summary>The edges between the game's own namespaces only, with nested namespaces folded into their first level.</summary>
    private static Dictionary<string, Dictionary<string, string>> GameEdges(TypeReferences refs)
    {
        var edges = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        foreach (var (from, to) in refs.Edges)
        {
            if (Level(from) is not { } f) continue;
            foreach (var (ns, example) in to)
            {
                if (Level(ns) is not { } t || t == f) continue;
                if (!edges.TryGetValue(f, out var set)) edges[f] = set = new(StringComparer.Ordinal);
                set.TryAdd(t, example);
            }
        }
        return edges;
    }

    private static string? Level(string ns)
    {
        if (ns == GAME) return GAME;
        if (!ns.StartsWith(GAME + ".", StringComparison.Ordinal)) return null;
        var rest = ns[(GAME.Length + 1)..];
        var dot = rest.IndexOf('.', StringComparison.Ordinal);
        return GAME + "." + (dot < 0 ? rest : rest[..dot]);
    }
}

/// <summary>Strongly connected parts of a namespace graph, and a message that shows how each one closes.</summary>
public static class NamespaceGraph
{
    /// <summary>Every group of two or more namespaces that reach each other (Tarjan's algorithm).</summary>
    public static List<SortedSet<string>> Cycles(Dictionary<string, Dictionary<string, string>> edges)
    {
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        var low = new Dictionary<string, int>(StringComparer.Ordinal);
        var stack = new Stack<string>();
        var onStack = new HashSet<string>(StringComparer.Ordinal);
        var found = new List<SortedSet<string>>();
        void Visit(string v)
        {
            index[v] = low[v] = index.Count;
            stack.Push(v);
            onStack.Add(v);
            foreach (var w in edges.TryGetValue(v, out var to) ? to.Keys.Order(StringComparer.Ordinal).ToList() : [])
            {
                if (!index.ContainsKey(w))
                {
                    Visit(w);
                    low[v] = Math.Min(low[v], low[w]);
                }
                else if (onStack.Contains(w)) low[v] = Math.Min(low[v], index[w]);
            }
            if (low[v] != index[v]) return;
            var part = new SortedSet<string>(StringComparer.Ordinal);
            string x;
            do
            {
                x = stack.Pop();
                onStack.Remove(x);
                part.Add(x);
            }
            while (x != v);
            if (part.Count > 1) found.Add(part);
        }
        foreach (var v in edges.Keys.Order(StringComparer.Ordinal))
            if (!index.ContainsKey(v)) Visit(v);
        return found;
    }

    /// <summary>Each knot as its shortest loop, each step with a reference that makes it, then every other reference inside the knot.</summary>
    public static string Describe(List<SortedSet<string>> cycles, Dictionary<string, Dictionary<string, string>> edges)
    {
        var text = new StringBuilder();
        foreach (var part in cycles)
        {
            var loop = ShortestLoop(part, edges);
            text.Append("a cycle: ").AppendJoin(" -> ", loop).Append('\n');
            var shown = new HashSet<(string, string)>();
            for (var i = 0; i + 1 < loop.Count; i++)
            {
                shown.Add((loop[i], loop[i + 1]));
                text.Append("  ").Append(loop[i]).Append(" -> ").Append(loop[i + 1]).Append(": ").Append(edges[loop[i]][loop[i + 1]]).Append('\n');
            }
            text.Append("other references among ").AppendJoin(", ", part).Append(":\n");
            foreach (var from in part)
                foreach (var (to, example) in edges[from].OrderBy(e => e.Key, StringComparer.Ordinal))
                    if (part.Contains(to) && !shown.Contains((from, to))) text.Append("  ").Append(from).Append(" -> ").Append(to).Append(": ").Append(example).Append('\n');
        }
        return text.ToString();
    }

    /// <summary>The shortest path from a namespace of the knot back to itself (breadth first), first and last the same.</summary>
    private static List<string> ShortestLoop(SortedSet<string> part, Dictionary<string, Dictionary<string, string>> edges)
    {
        List<string>? best = null;
        foreach (var start in part)
        {
            var cameFrom = new Dictionary<string, string>(StringComparer.Ordinal);
            var queue = new Queue<string>([start]);
            while (queue.Count > 0 && !cameFrom.ContainsKey(start))
            {
                var v = queue.Dequeue();
                foreach (var w in edges[v].Keys.Where(part.Contains).Order(StringComparer.Ordinal))
                {
                    if (cameFrom.ContainsKey(w)) continue;
                    cameFrom[w] = v;
                    queue.Enqueue(w);
                }
            }
            var path = new List<string> { start };
            for (var at = cameFrom[start]; at != start; at = cameFrom[at]) path.Add(at);
            path.Add(start);
            path.Reverse();
            if (best == null || path.Count < best.Count) best = path;
        }
        return best!;
    }
}
