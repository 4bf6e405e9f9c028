namespace EndlessDrive.Engine;

/// <summary>Named triggers and bool parameters. Subclasses animate procedurally in their steps.</summary>
public class Animator : Component
{
    private readonly HashSet<string> firedTriggers = new();
    private readonly Dictionary<string, bool> bools = new();

    public void SetTrigger(string trigger)
    {
        firedTriggers.Add(trigger);
        OnTrigger(trigger);
    }

    /// <summary>True once the trigger has been set on this animator.</summary>
    public bool WasTriggered(string trigger) => firedTriggers.Contains(trigger);

    public void SetBool(string parameter, bool value)
    {
        bools[parameter] = value;
        OnBool(parameter, value);
    }

    public bool GetBool(string parameter) => bools.TryGetValue(parameter, out var v) && v;

    protected virtual void OnTrigger(string trigger) { }
    protected virtual void OnBool(string parameter, bool value) { }
}
