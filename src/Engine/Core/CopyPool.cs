namespace EndlessDrive.Engine;

/// <summary>
/// One copy of a template that reuses its copies: the copy's objects and components in the order of a
/// walk of the tree, each beside the template part it was made from. When the whole copy has been
/// destroyed and still has the template's shape, it waits in the template's pool, out of the scene,
/// and the next copy of that template is this one, set back to the template's settings.
/// </summary>
internal sealed class CopyRecord
{
    public readonly GameObject Template;
    public readonly GameObject Root;
    /// <summary>Template part to copy part, for moving references that point into the tree.</summary>
    public readonly Dictionary<EngineObject, EngineObject> Map;
    public readonly List<GameObject> Objects = new();
    private readonly List<GameObject> templateObjects = new();
    public readonly List<int> ParentIndex = new();
    public readonly List<int> ComponentCount = new();
    public readonly List<(Component From, Component To)> Components = new();

    public CopyRecord(GameObject template, GameObject root, Dictionary<EngineObject, EngineObject> map)
    {
        Template = template;
        Root = root;
        Map = map;
        Add(template, -1);
    }

    private void Add(GameObject from, int parent)
    {
        var to = (GameObject)Map[from];
        var index = Objects.Count;
        Objects.Add(to);
        templateObjects.Add(from);
        ParentIndex.Add(parent);
        to.copyOf = this;
        var count = 0;
        foreach (var c in from.components)
        {
            if (c.IsDestroyed) continue;
            Components.Add((c, (Component)Map[c]));
            count++;
        }
        ComponentCount.Add(count);
        foreach (var child in from.transform.children)
            if (!child.IsDestroyed) Add(child.gameObject, index);
    }

    /// <summary>Set when a copy was taken back: what still waits on its parts must be let go before it is reused.</summary>
    public static bool LetGoPending;

    /// <summary>
    /// Frames a destroyed copy waits before it is used again: code that still holds it (a list that is
    /// cleaned of dead entries on its next pass) sees it dead meanwhile, never alive as another copy.
    /// </summary>
    public const int RestFrames = 10;

    /// <summary>The frame in which the copy was taken back; made-ahead copies are ready at once.</summary>
    public long RetiredAt = -RestFrames;

    /// <summary>Puts a destroyed copy of a template that reuses its copies into that template's pool.</summary>
    public static void Retire(GameObject root)
    {
        if (root.copyOf is not { } record || record.Root != root || record.Template.pool == null) return;
        if (!record.TakeBack()) return;
        record.RetiredAt = Runtime.FramesEver;
        record.Template.pool.Enqueue(record);
        LetGoPending = true;
    }

    /// <summary>The copy that has waited longest, when it has rested long enough.</summary>
    public static CopyRecord? Ready(GameObject template) =>
        template.pool is { Count: > 0 } pool && Runtime.FramesEver - pool.Peek().RetiredAt >= RestFrames ? pool.Dequeue() : null;

    /// <summary>
    /// Whether the destroyed copy still has the template's shape: every object and component of the
    /// copy destroyed, none removed or added, no object moved to another parent. Parts added under the
    /// copy (copies of other templates, say) are taken off it; those that reuse copies go to their own pool.
    /// </summary>
    public bool TakeBack()
    {
        var next = 0;
        var fits = true;
        for (var i = 0; i < Objects.Count; i++)
        {
            var go = Objects[i];
            var parent = ParentIndex[i];
            if (!go.IsDestroyed || go.copyOf != this) fits = false;
            if (parent >= 0 && go.transform.parent != Objects[parent].transform) fits = false;
            var count = ComponentCount[i];
            if (go.components.Count != count) fits = false;
            for (var k = 0; k < count && fits; k++)
                if (!go.components.Contains(Components[next + k].To)) fits = false;
            next += count;
            var kids = go.transform.children;
            for (var k = kids.Count - 1; k >= 0; k--)
            {
                var kid = kids[k].gameObject;
                if (kid.copyOf == this) continue;
                kids[k].DetachFromParentQuietly();
                Retire(kid);
            }
        }
        return fits;
    }

    /// <summary>Sets the waiting copy back to the template's settings, as a new copy.</summary>
    public void Refresh()
    {
        for (var i = 0; i < Objects.Count; i++)
        {
            var go = Objects[i];
            var from = templateObjects[i];
            go.name = from.name;
            go.tag = from.tag;
            go.SetActive(from.activeSelf);
            go.SurvivesLoads = false;
            go.IsDestroyed = false;
            go.InScene = false;
            go.RenewId();
            var t = go.transform;
            t.localPosition = from.transform.localPosition;
            t.localRotation = from.transform.localRotation;
            t.localScale = from.transform.localScale;
            t.IsDestroyed = false;
            t.RenewId();
        }
        foreach (var (from, to) in Components)
        {
            if (to is Transform) continue;
            FieldCopier.CopyOnto(from, to, Map);
            to.enabled = from.enabled;
            to.awoken = false;
            to.started = false;
            to.IsDestroyed = false;
            to.RenewId();
        }
    }
}
