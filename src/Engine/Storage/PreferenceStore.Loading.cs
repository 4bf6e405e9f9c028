using System.Globalization;
using System.Security.Cryptography;

namespace EndlessDrive.Engine;

// Reading the file: damage costs only what is damaged, and the original is kept before any rewrite.
public sealed partial class PreferenceStore
{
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
            Log.Error($"Cannot read {path}: {e.Message} It is left as it is; this session's changes to it are kept in memory only.");
            return;
        }

        var wasPlain = false;
        var content = raw == null ? null : Decode(raw, out wasPlain);
        var rewrite = false;
        if (content is { Damaged: true })
        {
            if (!KeepAside(path, out var backup))
            {
                // Without a copy of the original nothing may be written over it.
                writesRefused = true;
            }
            // One line per damaged file, naming every key dropped, never a value (it may be a secret).
            Log.Error(content.Unusable != null
                ? $"{path} is damaged and cannot be used: {content.Unusable}. It was kept as {backup}; the game starts without its values."
                : $"{path} is damaged: {string.Join("; ", content.Problems)}. The rest was read; the original was kept as {backup}.");
            rewrite = true;
        }
        else if (content != null && wasPlain)
        {
            Log.Info($"{path} was not protected yet; it is protected from its next save on.");
            rewrite = true;
        }

        if (options.KeepCopy && (content == null || content.Damaged)) rewrite |= FillFromCopy(path, ref content);
        if (content != null) Take(content);
        if (rewrite && !writesRefused) changes++;
    }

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

    /// <summary>Copies the file byte for byte beside itself before it is ever rewritten.</summary>
    private bool KeepAside(string path, out string backup)
    {
        var stem = $"{path}.damaged-{DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        backup = stem;
        try
        {
            for (var n = 2; options.Files.Exists(backup); n++) backup = $"{stem}-{n}";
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

    /// <summary>Takes from the second copy what the file lost; true when anything came back.</summary>
    private bool FillFromCopy(string path, ref StoreContent? content)
    {
        StoreContent copy;
        try
        {
            var raw = options.Files.ReadAll(CopyPath(path));
            if (raw == null) return false;
            copy = Decode(raw, out _);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The copy of {path} cannot be read either: {e.Message}");
            return false;
        }
        if (copy.Unusable != null) return false;
        content ??= new StoreContent();
        var restored = new List<string>();
        foreach (var (k, v) in copy.Ints) if (!content.Contains(k)) { content.Ints[k] = v; restored.Add(k); }
        foreach (var (k, v) in copy.Floats) if (!content.Contains(k)) { content.Floats[k] = v; restored.Add(k); }
        foreach (var (k, v) in copy.Strings) if (!content.Contains(k)) { content.Strings[k] = v; restored.Add(k); }
        if (restored.Count == 0) return false;
        Log.Info($"{path}: taken back from its copy: {string.Join(", ", restored.Select(k => "'" + StoreContent.Shown(k) + "'"))}.");
        return true;
    }
}
