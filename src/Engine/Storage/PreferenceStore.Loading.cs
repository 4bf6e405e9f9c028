using System.Globalization;
using System.Security.Cryptography;

namespace EndlessDrive.Engine;

// Reading the file: damage costs only what is damaged, and the original is kept before any rewrite.
public sealed partial class PreferenceStore
{
    private bool held;

    /// <summary>
    /// True when the file was there but could not be read, and no usable copy stood in for it: what
    /// it held may still be recovered from it by hand (it is kept as it was, and aside as
    /// <c>.damaged-*</c>).
    /// </summary>
    public bool Unreadable { get; private set; }

    private void Load()
    {
        var path = FilePath!;
        var files = options.Files;
        byte[]? raw;
        try
        {
            raw = files.ReadAll(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writesRefused = true;
            var fromCopy = new StoreContent();
            var restored = options.KeepCopy && ReadCopy(path) is { } readable ? Fill(fromCopy, readable) : [];
            Unreadable = restored.Count == 0;
            Log.Error($"Cannot read {path}: {e.Message} It is left as it is; this session's changes to it are kept in memory only."
                      + (restored.Count > 0 ? $" {TakenBack(restored)}." : ""));
            Take(fromCopy);
            return;
        }

        var wasPlain = false;
        var content = raw == null ? null : Decode(raw, out wasPlain);
        saveCount = content?.Saves ?? 0;
        var rewrite = false;
        StoreContent? copy = null;
        var copyRead = false;
        if (content is { Damaged: false, Checked: null } && options.KeepCopy)
        {
            // Versions that write a checksum write it into both files; a file without one beside a
            // copy with one was not written by the game (or only half of a save was): it is not trusted
            // further than its own good keys, and what it lacks comes from the copy.
            copy = ReadCopy(path);
            copyRead = true;
            if (copy is { Checked: true }) content.Problems.Add("it carries no checksum although its copy does");
        }
        if (content is { Damaged: true })
        {
            var backup = "(no copy: the folder cannot be written)";
            // Without a copy of the original nothing may be written over it.
            if (!options.ReadOnly && !KeepAside(path, raw!, out backup)) writesRefused = true;
            var unusable = content.Unusable;
            var problems = string.Join("; ", content.Problems);
            if (!copyRead && options.KeepCopy) copy = ReadCopy(path);
            var mended = copy != null ? Mend(ref content, copy) : "";
            Unreadable = copy == null;
            if (Unreadable && options.HoldUnreadable && !writesRefused && !options.ReadOnly) held = true;
            // One line per damaged file, naming every key dropped, never a value (it may be a secret).
            Log.Error((unusable != null
                ? $"{path} is damaged and cannot be used: {unusable}. It was kept as {backup}"
                    + (mended.Length > 0 ? $". {mended}." : "; the game starts without its values.")
                : $"{path} is damaged: {problems}. The rest was read; the original was kept as {backup}."
                    + (mended.Length > 0 ? $" {mended}." : ""))
                + (held ? " It could not be read, so nothing is written over it until the player chooses to start again." : ""));
            rewrite = true;
        }
        else if (content != null && wasPlain)
        {
            Log.Info($"{path} was not protected yet; it is protected from its next save on.");
            rewrite = true;
        }
        else if (content == null && options.KeepCopy && ReadCopy(path) is { } only)
        {
            // The file is gone but its copy is there (a hand that removed the one and not the other).
            content = new StoreContent();
            var restored = Fill(content, only);
            saveCount = only.Saves ?? 0;
            if (restored.Count > 0)
            {
                Log.Info($"{path} is missing. {TakenBack(restored)}.");
                rewrite = true;
            }
        }

        if (content != null) Take(content);
        if (rewrite && !writesRefused && !held && !options.ReadOnly) changes++;
        if (options.ReadOnly) writesRefused = true;
    }

    /// <summary>
    /// Puts what the copy holds where the file is damaged; returns what was done, for the log. The
    /// copy wins outright only when the file's checksum failed and the copy is whole and from the
    /// same save (or a later one): a copy one save behind never overwrites newer values the file kept.
    /// </summary>
    private string Mend(ref StoreContent content, StoreContent copy)
    {
        saveCount = Math.Max(saveCount, copy.Saves ?? 0);
        var copyWins = content.Checked == false && copy.Checked == true && (content.Saves == null || copy.Saves >= content.Saves);
        if (copyWins)
        {
            var file = content;
            var differed = file.Ints.Where(p => !copy.Ints.TryGetValue(p.Key, out var v) || v != p.Value).Select(p => p.Key)
                .Concat(file.Floats.Where(p => !copy.Floats.TryGetValue(p.Key, out var v) || !v.Equals(p.Value)).Select(p => p.Key))
                .Concat(file.Strings.Where(p => !copy.Strings.TryGetValue(p.Key, out var v) || v != p.Value).Select(p => p.Key))
                .Concat(copy.Keys.Where(k => !file.Contains(k)))
                .Distinct().ToList();
            var problems = content.Problems;
            content = copy;
            content.Problems.Clear();
            content.Problems.AddRange(problems);
            return differed.Count == 0
                ? "Its copy, whole and from the same save, was taken in its place"
                : $"Its copy, whole and from the same save, was taken in its place (keys that differed: {Named(differed)})";
        }
        if (content.Unusable != null) content = new StoreContent();
        var restored = Fill(content, copy);
        return restored.Count == 0 ? "" : TakenBack(restored);
    }

    private static string TakenBack(List<string> keys) => $"Keys taken back from its copy: {Named(keys)}";

    private static string Named(IEnumerable<string> keys) => string.Join(", ", keys.Select(k => "'" + StoreContent.Shown(k) + "'"));

    private StoreContent Decode(byte[] raw, out bool wasPlain)
    {
        wasPlain = false;
        if (options.Protector == null) return StoreFormat.Read(raw);
        try
        {
            return StoreFormat.Read(options.Protector.Unprotect(raw));
        }
        catch (CryptographicException)
        {
            // A file from before the protection was used is taken once and sealed at the next save.
            var plain = StoreFormat.Read(raw);
            if (plain.Unusable != null) return StoreContent.Broken($"it cannot be opened with {options.Protector.Name}");
            wasPlain = true;
            return plain;
        }
    }

    /// <summary>
    /// Copies the file byte for byte beside itself before it is ever rewritten; a file kept so
    /// before (the same bytes, at an earlier start) is not kept twice.
    /// </summary>
    private bool KeepAside(string path, byte[] raw, out string backup)
    {
        var stem = $"{path}.damaged-{DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        backup = stem;
        try
        {
            foreach (var earlier in options.Files.Backups(path))
            {
                if (options.Files.ReadAll(earlier) is { } kept && kept.AsSpan().SequenceEqual(raw))
                {
                    backup = earlier;
                    return true;
                }
            }
            for (var n = 2; options.Files.Exists(backup) || options.Files.IsFolder(backup); n++) backup = $"{stem}-{n}";
            options.Files.Copy(path, backup);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{path} could not be copied aside ({e.Message}); it is left untouched and this session's changes to it are kept in memory only.");
            backup = "(no copy: the file is left as it was)";
            return false;
        }
    }

    /// <summary>The second copy as read, or null when there is none or nothing of it can be used.</summary>
    private StoreContent? ReadCopy(string path)
    {
        try
        {
            var raw = options.Files.ReadAll(CopyPath(path));
            if (raw == null) return null;
            var copy = Decode(raw, out _);
            return copy.Unusable != null ? null : copy;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The copy of {path} cannot be read either: {e.Message}");
            return null;
        }
    }

    /// <summary>Takes from the copy the keys the content lacks; returns their names.</summary>
    private static List<string> Fill(StoreContent content, StoreContent copy)
    {
        var restored = new List<string>();
        foreach (var (k, v) in copy.Ints) if (!content.Contains(k)) { content.Ints[k] = v; restored.Add(k); }
        foreach (var (k, v) in copy.Floats) if (!content.Contains(k)) { content.Floats[k] = v; restored.Add(k); }
        foreach (var (k, v) in copy.Strings) if (!content.Contains(k)) { content.Strings[k] = v; restored.Add(k); }
        return restored;
    }

    /// <summary>
    /// Ends the hold on a file that could not be read, once the player chose to start again: from
    /// now on it is written (its original stays kept aside).
    /// </summary>
    public void Release()
    {
        if (!held && !Unreadable) return;
        var wasHeld = held;
        held = false;
        Unreadable = false;
        lock (gate) changes++;
        if (wasHeld && options.Background && !InMemoryOnly && writer == null) writer = new StoreWriter(this, options);
    }
}
