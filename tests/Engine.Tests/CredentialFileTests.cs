/*
 * Saved credentials are written, damaged and reopened in a temporary folder to check sealing,
 * recovery from the copy and the rule that an unreadable password is not silently replaced.
 * ReversingProtector gives a visible, reversible sealing, so a test can read the raw file and tell
 * sealed from plain. Tests go through CredentialFile directly, or set it as the static
 * Credentials.Store and ask Credentials. Closing a store and opening the same path again plays the
 * part of a game restart. LeftoverTests covers the removal of temporary files beside the saved
 * ones.
 */
using System.Security.Cryptography;

namespace EndlessDrive.Engine.Tests;

/// <summary>A stand-in for the platform's protected storage: a marker and the bytes turned around.</summary>
internal sealed class ReversingProtector : ISecretProtector
{
    private static readonly byte[] Marker = "SEALED:"u8.ToArray();

    public string Name => "the test's sealing";

    /// <summary>
    /// The bytes 1, 2, 3 become the marker followed by 3, 2, 1, so a search of the file for the
    /// plain password finds nothing.
    /// </summary>
    public byte[] Protect(byte[] plain) => [.. Marker, .. plain.Reverse()];

    public byte[] Unprotect(byte[] stored)
    {
        // Input without the marker ends in an exception, not in bytes that merely look wrong. An
        // empty array lacks the marker too and takes the same path.
        if (!stored.AsSpan().StartsWith(Marker)) throw new CryptographicException("not sealed by this user");
        return stored[Marker.Length..].Reverse().ToArray();
    }
}

public sealed class CredentialFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case starts with an empty folder
    /// and can count the damaged files it finds there.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("credentials-").FullName;
    private string FilePath => Path.Combine(dir, "credentials.json");

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void A_plain_file_of_an_earlier_version_is_read_and_sealed_from_its_next_save_on()
    {
        var host = Fixture.Host();
        File.WriteAllText(FilePath, "{\"version\":1,\"ints\":{},\"floats\":{},\"strings\":{\"password\":\"pass4711\"}}");

        var store = CredentialFile.Open(FilePath, new ReversingProtector());
        Assert.Equal("pass4711", store.GetString("password"));
        // No value was set, yet after Close the file on disk is sealed. Opening a plain file is
        // thus enough for it to be converted when the store closes.
        Assert.True(store.Close());

        Assert.StartsWith("SEALED:", File.ReadAllText(FilePath));
        Assert.DoesNotContain("pass4711", File.ReadAllText(FilePath));
        Assert.Equal("pass4711", CredentialFile.Open(FilePath, new ReversingProtector()).GetString("password"));
        Assert.Contains(host.LogLines.Lines, l => l.Line.Contains("sealed with the test's sealing", StringComparison.Ordinal));
        // The sealing is logged, but the password itself must not reach the log.
        Assert.DoesNotContain(host.LogLines.Lines, l => l.Line.Contains("pass4711", StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_credential_file_is_kept_aside_and_the_password_comes_back_from_its_copy()
    {
        var host = Fixture.Host();
        var first = CredentialFile.Open(FilePath);
        first.SetString("password", "pass4711");
        // This first save also leaves the copy that the recovery below depends on. Without it the
        // damaged file would have nothing to fall back on.
        Assert.True(first.Close());
        File.WriteAllText(FilePath, "{\"strings\": {\"password\": ");

        var store = CredentialFile.Open(FilePath);

        Assert.Equal("pass4711", store.GetString("password"));
        Assert.Single(Directory.GetFiles(dir, "credentials.json.damaged-*"));
        Assert.DoesNotContain(host.LogLines.Lines, l => l.Line.Contains("pass4711", StringComparison.Ordinal));
        Assert.True(store.Close());
        Assert.Equal("pass4711", CredentialFile.Open(FilePath).GetString("password"));
    }

    [Fact]
    public void A_file_readable_by_others_is_closed_up_before_it_is_read()
    {
        if (OperatingSystem.IsWindows()) return;
        File.WriteAllText(FilePath, "{\"strings\": {\"password\": \"pass4711\"}}");
        // The bits give the owner read and write, and the group and others read. Opening the file
        // must remove the last two and leave the owner's rights.
        File.SetUnixFileMode(FilePath, (UnixFileMode)0b110_100_100);

        CredentialFile.Open(FilePath).Close();

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));
    }

    /// <summary>
    /// The cases fail at different points: JSON that breaks off, a marker whose content unseals to
    /// "egabrag" and is no JSON, and a file with no content at all.
    /// </summary>
    [Theory]
    [InlineData("{\"strings\": {\"password\": ")]
    [InlineData("SEALED:garbage")]
    [InlineData("")]
    public void A_password_that_cannot_be_read_is_never_replaced_without_the_players_word(string damaged)
    {
        var host = Fixture.Host();
        File.WriteAllText(FilePath, damaged);
        Credentials.Store = CredentialFile.Open(FilePath, new ReversingProtector());

        Assert.True(Credentials.Unreadable);
        // The factory's value is neither handed out nor stored while the old password is
        // unreadable, as the Has check below confirms.
        Assert.Equal("", Credentials.GetOrCreate("password", () => "pass1"));
        Assert.False(Credentials.Has("password"));
        Assert.True(Credentials.Store.Close());
        // The damaged content must survive unchanged under its new name, so that it could still be
        // rescued by hand.
        Assert.Equal(damaged, File.ReadAllText(Assert.Single(Directory.GetFiles(dir, "credentials.json.damaged-*"))));
        Assert.Contains(host.LogLines.Lines, l => l.Line.Contains("could not be read", StringComparison.Ordinal));

        // The player agreed: a new password is made, kept and read back at the next start.
        Credentials.Store = CredentialFile.Open(FilePath, new ReversingProtector());
        // The state outlasts closing and reopening. It is cleared by CreateAfterConsent, not by a
        // restart.
        Assert.True(Credentials.Unreadable);
        Assert.Equal("pass2", Credentials.CreateAfterConsent("password", () => "pass2"));
        Assert.False(Credentials.Unreadable);
        Assert.True(Credentials.Store.Close());
        Credentials.Store = CredentialFile.Open(FilePath, new ReversingProtector());
        Assert.False(Credentials.Unreadable);
        Assert.Equal("pass2", Credentials.Get("password"));
    }

    [Fact]
    public void A_damaged_credential_file_whose_copy_holds_the_password_is_not_unreadable()
    {
        Fixture.Host();
        var first = CredentialFile.Open(FilePath);
        first.SetString("password", "pass4711");
        Assert.True(first.Close());
        File.WriteAllText(FilePath, "{\"strings\": ");

        Credentials.Store = CredentialFile.Open(FilePath);

        // The password was recovered from the copy, so the store counts as readable and
        // GetOrCreate returns the old value instead of the factory's.
        Assert.False(Credentials.Unreadable);
        Assert.Equal("pass4711", Credentials.GetOrCreate("password", () => "new"));
    }

    [Fact]
    public void GetOrCreate_never_replaces_a_secret_that_exists()
    {
        Fixture.Host();
        var made = 0;
        // This needs a store without a password at the start. The counter then shows that the
        // second call does not even run its factory.
        Assert.Equal("first", Credentials.GetOrCreate("password", () => { made++; return "first"; }));
        Assert.Equal("first", Credentials.GetOrCreate("password", () => { made++; return "second"; }));
        Assert.Equal(1, made);
    }
}

public sealed class LeftoverTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("leftovers-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void The_owner_of_a_folder_removes_the_temporaries_a_stopped_game_left_and_nothing_else()
    {
        Fixture.Host();
        string[] left = ["prefs.json.tmp", "credentials.json.tmp", "prefs.json.copy.tmp", "credentials.json.copy.tmp", "prefs.json.2.tmp", ".write-test"];
        // notes.tmp has the right ending but does not derive from either store name, so it must
        // stay. Copies and damaged files stay too, because they may hold the player's data.
        string[] kept = ["prefs.json", "credentials.json", "prefs.json.copy", "prefs.json.damaged-20260101-000000", "notes.tmp"];
        foreach (var name in left.Concat(kept)) File.WriteAllText(Path.Combine(dir, name), "x");

        StoreFiles.RemoveLeftovers(dir, "prefs.json", "credentials.json");

        // The order in which a directory lists its files is not defined, so both sides are sorted
        // before they are compared.
        Assert.Equal(kept.Order(), Directory.GetFiles(dir).Select(Path.GetFileName).Order());
    }
}
