namespace EndlessDrive.Game.Bot;

/// <summary>Finds the buttons a person can see and press, by the caption written on them.</summary>
internal sealed class ButtonFinder
{
    private readonly List<(Button Button, string Caption)> visible = new();
    // Captions are read again only when a label's text changes, so looking costs no strings per frame.
    private readonly Dictionary<Label, (int Version, string Caption)> captions = new();
    // A scene that was loaded again leaves its labels behind: they must not keep the old scene alive.
    private int loadsSeen = -1;

    public void Refresh()
    {
        visible.Clear();
        if (loadsSeen != SceneManager.LoadCount)
        {
            loadsSeen = SceneManager.LoadCount;
            captions.Clear();
        }
        var ui = Runtime.Current.UI;
        ui.Collect();
        foreach (var r in ui.DrawList)
        {
            var b = r.gameObject.GetComponent<Button>();
            if (b == null || !b.interactable || !b.isActiveAndEnabled) continue;
            // Only what is on top can be pressed: an overlay hides the buttons under it.
            var centre = r.rect.center;
            if (ui.HitTest(centre) != b) continue;
            visible.Add((b, CaptionOf(b.gameObject.GetComponentInChildren<Label>())));
        }
        if (captions.Count > 256) captions.Clear();
    }

    private string CaptionOf(Label? label)
    {
        if (label == null) return "";
        if (captions.TryGetValue(label, out var known) && known.Version == label.Version) return known.Caption;
        var caption = RichText.Plain(label.text).Trim().ToUpperInvariant();
        captions[label] = (label.Version, caption);
        return caption;
    }

    /// <summary>The buttons a person can see and press now.</summary>
    public IEnumerable<Button> Visible
    {
        get
        {
            foreach (var (b, _) in visible) yield return b;
        }
    }

    /// <summary>A visible button by its object's name, for buttons that carry only an icon.</summary>
    public Button? FindNamed(string objectName)
    {
        foreach (var (b, _) in visible)
            if (b.gameObject.name == objectName) return b;
        return null;
    }

    /// <summary>A visible button by its object's name, on the screen (an ancestor) of that name.</summary>
    public Button? FindNamed(string objectName, string screen)
    {
        foreach (var (b, _) in visible)
        {
            if (b.gameObject.name != objectName) continue;
            for (var t = b.transform.parent; t != null; t = t.parent)
                if (t.gameObject.name == screen) return b;
        }
        return null;
    }

    public Button? Find(params ReadOnlySpan<string> wanted) => Find(wanted, out _);

    /// <summary>The first visible button whose caption is, or starts with, one of <paramref name="wanted"/>, in their order.</summary>
    public Button? Find(ReadOnlySpan<string> wanted, out string matched)
    {
        foreach (var c in wanted)
            foreach (var (b, caption) in visible)
                if (Names(caption, c))
                {
                    matched = c;
                    return b;
                }
        matched = "";
        return null;
    }

    /// <summary>The caption is the word, or the word followed by more after a space or a line break.</summary>
    private static bool Names(string caption, string word) =>
        caption.StartsWith(word, StringComparison.Ordinal)
        && (caption.Length == word.Length || caption[word.Length] is ' ' or '\n');
}
