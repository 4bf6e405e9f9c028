namespace EndlessDrive.Engine;

/// <summary>A chooser of one entry; a click opens the list of options below it.</summary>
public sealed class Dropdown : Component
{
    private int selected;
    public List<string> options = new();
    public UIEvent<int> onValueChanged = new();
    public bool interactable = true;
    public bool expanded;
    public float optionHeight = 44f;

    public int value
    {
        get => selected;
        set
        {
            var v = options.Count == 0 ? 0 : Math.Clamp(value, 0, options.Count - 1);
            if (v == selected) return;
            selected = v;
            onValueChanged.Invoke(v);
        }
    }

    public void SetValueWithoutNotify(int v) => selected = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);

    public string captionText => selected >= 0 && selected < options.Count ? options[selected] : "";

    /// <summary>The rectangle of option i in UI units while the list is open.</summary>
    public Rect OptionRect(int i)
    {
        var r = gameObject.GetComponent<UIRect>()?.rect ?? default;
        return new Rect(r.x, r.yMax + i * optionHeight, r.width, optionHeight);
    }
}
