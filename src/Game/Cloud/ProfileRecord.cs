namespace EndlessDrive.Game.Cloud;

/// <summary>
/// The profile record: "NULL" followed by "/[name]value" per entry, nothing escaped. Names match by
/// prefix ("[name]" at the start of a segment); a "/" inside a value splits it.
/// </summary>
public static class ProfileRecord
{
    public const string EMPTY = "NULL";

    /// <summary>The record with every entry of the name rewritten in place, or the entry appended.</summary>
    public static string AddOrReplace(string record, string name, string value)
    {
        var key = "[" + name + "]";
        var segments = record.Split('/');
        var replaced = false;
        for (var i = 0; i < segments.Length; i++)
        {
            if (!segments[i].StartsWith(key, StringComparison.Ordinal)) continue;
            segments[i] = key + value;
            replaced = true;
        }
        var joined = string.Join('/', segments);
        return replaced ? joined : joined + "/" + key + value;
    }

    /// <summary>The value of the first entry of the name, or null when there is none.</summary>
    public static string? Find(string record, string name)
    {
        var key = "[" + name + "]";
        foreach (var segment in record.Split('/'))
            if (segment.StartsWith(key, StringComparison.Ordinal)) return segment[key.Length..];
        return null;
    }
}
