/*
 * Holds a field's text: an assignment that changes it raises onValueChanged, and EndEdit, which
 * UISystem calls, raises onEndEdit once per focus.
 */
namespace EndlessDrive.Engine;

/// <summary>A one-line text entry. Typing goes to the focused field; Enter or a click elsewhere ends the edit.</summary>
public sealed class InputField : Component
{
    private string current = "";
    public string placeholder = "";
    public int characterLimit;
    public bool interactable = true;
    public UIEvent<string> onValueChanged = new();
    public UIEvent<string> onEndEdit = new();
    public bool isFocused { get; internal set; }

    public string text
    {
        get => current;
        set
        {
            var v = value ?? "";
            // A limit of zero or less means no limit; with 3, "abcd" becomes "abc".
            if (characterLimit > 0 && v.Length > characterLimit) v = v[..characterLimit];
            if (v == current) return;
            current = v;
            onValueChanged.Invoke(v);
        }
    }

    public void SetTextWithoutNotify(string v) => current = v ?? "";

    internal void EndEdit()
    {
        if (!isFocused) return;
        // Cleared before the listeners run, so a nested EndEdit returns at once.
        isFocused = false;
        onEndEdit.Invoke(current);
    }
}
