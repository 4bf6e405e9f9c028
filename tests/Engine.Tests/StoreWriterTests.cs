/*
 * Runs PreferenceStore's immediate and background saving over a disk whose faults can be switched
 * on and off while the store is working. FlakyFiles passes calls on to the real disk, and its
 * CreateNew is the one gate: it makes the file, counts it, waits while the disk hangs, and then
 * hands out a working or a failing stream. The switches are flipped by the test thread and may be
 * read by a writer thread, hence the event and the volatile and interlocked access. Tests
 * generally bring on a fault, save through it, and reopen the path with a plain store to see what
 * reached the disk.
 */
namespace EndlessDrive.Engine.Tests;

/// <summary>
/// The real disk with faults put in: writes that fail (a full disk) until told to recover, and
/// writes that hang until let go (a slow disk). Counts the files it was asked to create.
/// </summary>
internal sealed class FlakyFiles : IStoreFiles
{
    /// <summary>
    /// Starts set, so creates pass straight through until Hang. Being a manual-reset event, it
    /// stays open for all later creates once LetGo is called.
    /// </summary>
    private readonly ManualResetEventSlim open = new(true);
    private int failing;
    private int creates;

    /// <summary>Every new file fails with a disk-full error until <see cref="Recover"/>.</summary>
    public void Fail() => Volatile.Write(ref failing, 1);

    /// <summary>
    /// Affects later creates only; a stream already handed out as failing goes on failing.
    /// </summary>
    public void Recover() => Volatile.Write(ref failing, 0);

    public void Hang() => open.Reset();

    public void LetGo() => open.Set();

    public int Creates => Volatile.Read(ref creates);

    public byte[]? ReadAll(string path) => DiskFiles.Instance.ReadAll(path);

    public Stream CreateNew(string path, bool ownerOnly)
    {
        // The order matters. The file exists and is counted before the wait, so a test that sees
        // Creates above zero can inspect the still empty file. The failing flag is read after the
        // wait, so a Fail during a hang also hits the create being held. The time limit turns a
        // forgotten LetGo into an exception.
        var stream = DiskFiles.Instance.CreateNew(path, ownerOnly);
        Interlocked.Increment(ref creates);
        if (!open.Wait(TimeSpan.FromSeconds(30))) throw new TimeoutException("the test never let the write go");
        return Volatile.Read(ref failing) == 1 ? new FullDiskStream(stream) : stream;
    }

    public void Replace(string from, string to) => DiskFiles.Instance.Replace(from, to);
    public void FlushFolder(string folder) => DiskFiles.Instance.FlushFolder(folder);
    public void Copy(string from, string to) => DiskFiles.Instance.Copy(from, to);
    public bool Exists(string path) => DiskFiles.Instance.Exists(path);
    public void Delete(string path) => DiskFiles.Instance.Delete(path);

    /// <summary>A file that takes a few bytes and then reports the disk full, as a real one does.</summary>
    private sealed class FullDiskStream(Stream inner) : Stream
    {
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // At most four bytes get through before the error, so a 200-byte write leaves a 4-byte
            // partial file. A shorter buffer is written whole and still throws.
            inner.Write(buffer[..Math.Min(4, buffer.Length)]);
            throw new IOException("No space left on device");
        }

        /// <summary>
        /// Goes through the span overload, so the fault strikes whichever way the caller writes.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
        public override void Flush() => inner.Flush();
        protected override void Dispose(bool disposing)
        {
            // Closes the real file even after a failed write; an open handle could keep the
            // temporary from being deleted on some systems.
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}

public sealed class StoreWriterTests : IDisposable
{
    /// <summary>
    /// The limit for waits that are expected to succeed, so it is used up only when something is
    /// wrong. Calls expected to fail get about 100 ms instead.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly string dir = Directory.CreateTempSubdirectory("store-writer-").FullName;
    private readonly FlakyFiles files = new();
    private string FilePath => Path.Combine(dir, "prefs.json");

    public void Dispose()
    {
        // Comes before the delete, because a test that failed midway may leave a writer held in
        // CreateNew with a file open in this folder.
        files.LetGo();
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Delays of 10 to 40 ms let several retries fit into a test's short waits.
    /// </summary>
    private StoreOptions Options(bool background) => new()
    {
        Background = background,
        Files = files,
        CoalesceDelay = TimeSpan.FromMilliseconds(20),
        FirstRetryDelay = TimeSpan.FromMilliseconds(10),
        LongestRetryDelay = TimeSpan.FromMilliseconds(40),
        DelayOnClose = TimeSpan.FromMilliseconds(10),
    };

    /// <summary>
    /// Whatever lies beside prefs.json, such as a temporary that a failed write should have
    /// removed.
    /// </summary>
    private string[] Leftovers() => Directory.GetFiles(dir).Select(Path.GetFileName).Where(n => n != "prefs.json").ToArray()!;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_full_disk_keeps_the_old_file_says_so_once_and_saving_resumes_when_it_recovers(bool background)
    {
        var host = Fixture.Host();
        var store = PreferenceStore.Open(FilePath, Options(background));
        store.SetInt("coins", 100);
        // Puts 100 on the disk before the fault, giving the old file that must survive it.
        Assert.True(store.Flush(Patience));

        files.Fail();
        // The pauses add up to at least 60 ms, longer than the 20 ms coalescing delay, so a
        // background writer has time to meet the full disk while saves keep coming.
        for (var coin = 1; coin <= 30; coin++)
        {
            store.SetInt("coins", 100 + coin);
            store.Save();
            Thread.Sleep(2);
        }
        Assert.False(store.Flush(TimeSpan.FromMilliseconds(100)));
        Assert.True(store.LastWriteFailed);
        Assert.Equal(100, PreferenceStore.Open(FilePath).GetInt("coins"));
        Assert.Empty(Leftovers());

        files.Recover();
        // One more than the last value saved during the fault, 130, so a leftover pending write
        // can't pass for the new one.
        store.SetInt("coins", 131);
        // A flush may time out while a retry is still waiting, so the loop below saves and asks
        // again. The deadline keeps a store that never recovers from looping forever.
        var deadline = DateTime.UtcNow + Patience;
        while (!store.Flush(TimeSpan.FromMilliseconds(50)) && DateTime.UtcNow < deadline) store.Save();

        Assert.False(store.LastWriteFailed);
        Assert.Equal(131, PreferenceStore.Open(FilePath).GetInt("coins"));
        Assert.Empty(Leftovers());
        var lines = host.LogLines.Lines;
        Assert.Single(lines, l => l.Level == LogLevel.Error && l.Line.Contains("No space left on device", StringComparison.Ordinal));
        Assert.Single(lines, l => l.Line.Contains("is saved again", StringComparison.Ordinal));
        store.Close();
    }

    [Fact]
    public void A_hanging_disk_never_holds_up_the_frame_and_closing_writes_the_last_change()
    {
        var store = PreferenceStore.Open(FilePath, Options(background: true));
        files.Hang();
        store.SetInt("coins", 1);
        store.Save();
        // Waits until the writer is inside CreateNew, so the saves that follow really do meet a
        // hanging disk.
        SpinWait.SpinUntil(() => files.Creates > 0, Patience);

        // The writer is stuck in the disk; the frame thread goes on changing and saving.
        var frames = new Thread(() =>
        {
            for (var coin = 2; coin <= 500; coin++)
            {
                store.SetInt("coins", coin);
                store.Save();
            }
        });
        frames.Start();
        // The frames run on their own thread and the join has a limit, so a save that never
        // returned would fail the test and not hang it.
        Assert.True(frames.Join(Patience), "a save waited for the disk");

        files.LetGo();
        // The held write began with coins at 1, so closing has to write once more to bring 500 to
        // the disk.
        Assert.True(store.Close());
        Assert.Equal(500, PreferenceStore.Open(FilePath).GetInt("coins"));
    }

    [Fact]
    public void Changes_made_close_together_go_into_few_writes()
    {
        var store = PreferenceStore.Open(FilePath, Options(background: true) with { CoalesceDelay = TimeSpan.FromMilliseconds(300) });

        for (var coin = 1; coin <= 200; coin++)
        {
            store.SetInt("coins", coin);
            store.Save();
        }
        Assert.True(store.Flush(Patience));

        // One file is created per write here, as no copy is kept. Up to three are allowed because
        // a slow machine may let the 300 ms window run out during the loop.
        Assert.InRange(files.Creates, 1, 3);
        Assert.Equal(200, PreferenceStore.Open(FilePath).GetInt("coins"));
        store.Close();
    }

    [Fact]
    public void Closing_on_a_disk_that_stays_full_says_the_changes_are_lost_and_keeps_the_old_file()
    {
        var host = Fixture.Host();
        var store = PreferenceStore.Open(FilePath, Options(background: true));
        store.SetInt("coins", 7);
        Assert.True(store.Flush(Patience));
        files.Fail();
        // Save isn't called, so closing alone has to pick up this change and try to write it.
        store.SetInt("coins", 8);

        Assert.False(store.Close(TimeSpan.FromMilliseconds(100)));

        Assert.Equal(7, PreferenceStore.Open(FilePath).GetInt("coins"));
        Assert.Empty(Leftovers());
        Assert.Contains(host.LogLines.Lines, l => l.Level == LogLevel.Error && l.Line.Contains("could not be written before closing", StringComparison.Ordinal));
    }

    [Fact]
    public void An_owner_only_store_creates_its_files_owner_only_from_the_first_byte()
    {
        // Unix file modes don't exist on Windows, where GetUnixFileMode throws.
        if (OperatingSystem.IsWindows()) return;
        // Hangs before the store is opened, so its first temporary is caught while still empty.
        files.Hang();
        var store = PreferenceStore.Open(FilePath, Options(background: true) with { OwnerOnly = true, KeepCopy = true });
        store.SetString("password", "pass1");
        store.Save();
        SpinWait.SpinUntil(() => files.Creates > 0, Patience);

        // The temporary exists now, before a byte is written into it.
        var temporary = PreferenceStore.TemporaryPath(FilePath);
        Assert.True(File.Exists(temporary));
        // Narrowing the mode only after writing would leave a moment in which other users could
        // read the password.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(temporary));

        files.LetGo();
        Assert.True(store.Close());
        foreach (var file in new[] { FilePath, PreferenceStore.CopyPath(FilePath) })
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
    }
}
