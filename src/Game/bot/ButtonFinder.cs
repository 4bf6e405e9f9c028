namespace EndlessDrive.Game.Bot;

/// <summary>Finds the buttons a person can see and press, by the caption written on them.</summary>
internal sealed class ButtonFinder
{
    private readonly List<(Button Button, string Caption)> visible = new();

    public void Refresh()
    {
        visible.Clear();
        var ui = Runtime.Current.UI;
        ui.Collect();
        foreach (var r in ui.DrawList)
        {
            var b = r.gameObject.GetComponent<Button>();
            if (b == null || !b.interactable || !b.isActiveAndEnabled) continue;
            var caption = b.gameObject.GetComponentInChildren<Label>()?.text ?? "";
            // Only what is on top can be pressed: an overlay hides the buttons under it.
            var centre = r.rect.center;
            if (ui.HitTest(centre) != b) continue;
            visible.Add((b, RichText.Plain(caption).Trim().ToUpperInvariant()));
        }
    }

    public Button? Find(params string[] captions)
    {
        foreach (var c in captions)
            foreach (var (b, caption) in visible)
                if (caption == c || caption.StartsWith(c + " ", StringComparison.Ordinal) || caption.StartsWith(c + "\n", StringComparison.Ordinal))
                    return b;
        return null;
    }
}
