using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace EndlessDrive.Server.Cloud;

/// <summary>
/// The JSON tree kept in SQLite, one row per leaf (path, JSON text of the value), in write-ahead-log
/// mode with full syncs: a write is on disk before it is acknowledged. Writes are serialised; reads
/// run beside them on their own pooled connections.
/// </summary>
internal sealed class TreeStore : IDisposable
{
    private readonly string connectionString;
    private readonly SemaphoreSlim writeGate = new(1, 1);
    private readonly SqliteConnection writer;

    public TreeStore(string databasePath)
    {
        var full = Path.GetFullPath(databasePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // The tree holds account keys (name:password): a new file is readable by its owner only.
        if (!File.Exists(full) && !OperatingSystem.IsWindows())
        {
            using (File.Create(full)) { }
            File.SetUnixFileMode(full, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        writer = new SqliteConnection(connectionString);
        writer.Open();
        Execute(writer, "PRAGMA journal_mode=WAL;");
        Execute(writer, "PRAGMA synchronous=FULL;");
        Execute(writer, "CREATE TABLE IF NOT EXISTS nodes (path TEXT NOT NULL PRIMARY KEY, value TEXT NOT NULL) WITHOUT ROWID;");
    }

    /// <summary>The node's value as JSON text: "null" when it does not exist.</summary>
    public async Task<string> ReadAsync(TreePath path, CancellationToken cancel = default)
    {
        await using var c = new SqliteConnection(connectionString);
        await c.OpenAsync(cancel);
        await using var cmd = c.CreateCommand();
        var p = path.Stored;
        cmd.CommandText = "SELECT path, value FROM nodes WHERE path = $p OR (path >= $lo AND path < $hi) ORDER BY path;";
        cmd.Parameters.AddWithValue("$p", p);
        cmd.Parameters.AddWithValue("$lo", p + "/");
        cmd.Parameters.AddWithValue("$hi", p + "0");
        await using var rows = await cmd.ExecuteReaderAsync(cancel);
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer))
        {
            var tree = new TreeWriter(json, p.Length);
            while (await rows.ReadAsync(cancel)) tree.Leaf(rows.GetString(0), rows.GetString(1));
            tree.End();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Replaces the node (and all below it) with the value; null or an empty object removes it.</summary>
    public Task WriteAsync(TreePath path, JsonNode? value) => InTransaction(tx => Replace(tx, path, value));

    /// <summary>Sets the named children of the node and leaves the others.</summary>
    public Task PatchAsync(TreePath path, JsonObject children) => InTransaction(tx =>
    {
        foreach (var (key, child) in children) Replace(tx, path.Child(key), child);
    });

    private async Task InTransaction(Action<SqliteTransaction> work)
    {
        await writeGate.WaitAsync();
        try
        {
            using var tx = writer.BeginTransaction();
            work(tx);
            tx.Commit();
        }
        finally
        {
            writeGate.Release();
        }
    }

    private void Replace(SqliteTransaction tx, TreePath path, JsonNode? value)
    {
        var p = path.Stored;
        using (var del = Command(tx, "DELETE FROM nodes WHERE path = $p OR (path >= $lo AND path < $hi);"))
        {
            del.Parameters.AddWithValue("$p", p);
            del.Parameters.AddWithValue("$lo", p + "/");
            del.Parameters.AddWithValue("$hi", p + "0");
            del.ExecuteNonQuery();
        }
        if (value is null || value is JsonObject { Count: 0 } || value is JsonArray { Count: 0 }) return;
        // A leaf above the new node would hide it: a node is either a value or has children.
        using (var up = Command(tx, "DELETE FROM nodes WHERE path = $a;"))
        {
            var a = up.Parameters.Add("$a", SqliteType.Text);
            foreach (var ancestor in path.Ancestors())
            {
                a.Value = ancestor;
                up.ExecuteNonQuery();
            }
        }
        using var ins = Command(tx, "INSERT OR REPLACE INTO nodes (path, value) VALUES ($p, $v);");
        var pp = ins.Parameters.Add("$p", SqliteType.Text);
        var pv = ins.Parameters.Add("$v", SqliteType.Text);
        Insert(ins, pp, pv, p, value);
    }

    private static void Insert(SqliteCommand ins, SqliteParameter pp, SqliteParameter pv, string p, JsonNode? value)
    {
        switch (value)
        {
            case null:
                return;
            case JsonObject o:
                foreach (var (key, child) in o) Insert(ins, pp, pv, p + "/" + key, child);
                return;
            case JsonArray a:
                for (var i = 0; i < a.Count; i++) Insert(ins, pp, pv, p + "/" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), a[i]);
                return;
            default:
                pp.Value = p;
                pv.Value = value.ToJsonString();
                ins.ExecuteNonQuery();
                return;
        }
    }

    private SqliteCommand Command(SqliteTransaction tx, string sql)
    {
        var cmd = writer.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        return cmd;
    }

    private static void Execute(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public void Dispose()
    {
        writer.Dispose();
        writeGate.Dispose();
        SqliteConnection.ClearAllPools();
    }
}
