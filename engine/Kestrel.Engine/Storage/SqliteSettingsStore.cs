using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Kestrel;

/// <summary>Where the player's data lives.</summary>
public static class SettingsPaths
{
    /// <summary>Name of the stored-settings file inside the data folder.</summary>
    public const string FileName = "settings.db";

    /// <summary>
    /// <c>$XDG_DATA_HOME/&lt;productFolder&gt;</c>, or <c>~/.local/share/&lt;productFolder&gt;</c> when the
    /// variable is unset or not an absolute path (relative values are ignored, as the XDG rules ask).
    /// </summary>
    public static string DefaultDataDirectory(string productFolder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(productFolder);
        if (productFolder.IndexOfAny(['/', '\\']) >= 0 || productFolder is "." or "..")
            throw new ArgumentException("The product folder must be a plain folder name.", nameof(productFolder));

        return Path.Combine(AppPaths.XdgHome("XDG_DATA_HOME", ".local/share"), productFolder);
    }

    /// <summary>The stored-settings file inside a data folder.</summary>
    public static string DatabasePath(string dataDirectory) => Path.Combine(dataDirectory, FileName);
}

/// <summary>
/// The stored settings in one SQLite file. Every write is its own committed transaction in WAL mode
/// with synchronous=FULL (a batch of writes is one transaction), so a value is on disk when Set returns; reads come from a cache that only
/// changes after a write committed. A file that is damaged or is not a settings database is renamed
/// to <c>&lt;file&gt;.corrupt-YYYYMMDD-HHMMSS[-n]</c> (with its -wal/-shm files) and a fresh one started.
/// A file that is merely locked, read-only or unreadable for the moment is left alone: the store then
/// refuses writes (showing the values if it could read them), so nothing on disk is touched.
/// Main thread only.
/// </summary>
public sealed class SqliteSettingsStore : ISettingsStore
{
    const string KindInt = "int", KindFloat = "float", KindString = "string";
    const string CreateSchema = """
        BEGIN IMMEDIATE;
        CREATE TABLE IF NOT EXISTS settings (
            key   TEXT NOT NULL COLLATE BINARY PRIMARY KEY,
            kind  TEXT NOT NULL CHECK (kind IN ('int', 'float', 'string')),
            value ANY
        ) STRICT, WITHOUT ROWID;
        PRAGMA user_version = 1; -- layout version, for later migrations
        COMMIT;
        """;
    static readonly string[] Companions = ["-wal", "-shm", "-journal"];

    enum OpenResult { Ready, Unavailable, Damaged }

    readonly Dictionary<string, object> cache = new(StringComparer.Ordinal);
    readonly int lockTimeoutSeconds;
    SqliteConnection? connection;
    SqliteCommand? upsert, delete, deleteAll;
    BatchStatements? statements;
    bool disposed;

    /// <summary>The database file.</summary>
    public string path { get; }

    /// <summary>Where a damaged file found at open was moved; null when none was.</summary>
    public string? movedAsidePath { get; private set; }

    /// <summary>True while writes can reach the file (false when it could not be opened, or after Dispose).</summary>
    public bool isWritable => connection != null;

    /// <param name="databasePath">The file, e.g. <c>&lt;dataDir&gt;/settings.db</c>; its folder is created when missing.</param>
    /// <param name="lockTimeoutSeconds">How long a write waits for a lock held by another process before it fails.</param>
    public SqliteSettingsStore(string databasePath, int lockTimeoutSeconds = 2)
    {
        ArgumentException.ThrowIfNullOrEmpty(databasePath);
        ArgumentOutOfRangeException.ThrowIfLessThan(lockTimeoutSeconds, 1);
        path = Path.GetFullPath(databasePath);
        this.lockTimeoutSeconds = lockTimeoutSeconds;
        Open();
    }

    // ---------------- reads ----------------

    public int GetInt(string key, int defaultValue = 0)
        => cache.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => cache.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => cache.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public bool HasKey(string key) => cache.ContainsKey(key);

    // ---------------- writes ----------------

    public bool SetInt(string key, int value) => Write(key, KindInt, value, value);

    // SQLite stores NaN as NULL; a NULL float reads back as NaN.
    public bool SetFloat(string key, float value) => Write(key, KindFloat, float.IsNaN(value) ? DBNull.Value : (double)value, value);

    public bool SetString(string key, string value)
    {
        value ??= "";
        return Write(key, KindString, value, value);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!CanWrite($"delete '{key}'")) return;
        try
        {
            delete!.Parameters[0].Value = key;
            delete.ExecuteNonQuery();
        }
        catch (SqliteException ex)
        {
            Log.Error($"Stored settings: could not delete '{key}' from '{path}': {Reason(ex)}. The stored value stands.");
            return;
        }
        cache.Remove(key);
    }

    public void DeleteAll()
    {
        if (!CanWrite("delete all settings")) return;
        try
        {
            deleteAll!.ExecuteNonQuery();
        }
        catch (SqliteException ex)
        {
            Log.Error($"Stored settings: could not delete all settings from '{path}': {Reason(ex)}. The stored values stand.");
            return;
        }
        cache.Clear();
    }

    bool Write(string key, string kind, object dbValue, object cached)
    {
        ArgumentNullException.ThrowIfNull(key);
        // the cache holds only committed values: the same value again is already on disk
        // (scripts that store every frame cost no disk write)
        if (cache.TryGetValue(key, out var current) && SameValue(current, cached)) return true;
        if (!CanWrite($"store '{key}'")) return false;
        try
        {
            // autocommit: the statement is its own transaction, committed (or rolled back) when it returns
            upsert!.Parameters[0].Value = key;
            upsert.Parameters[1].Value = kind;
            upsert.Parameters[2].Value = dbValue;
            upsert.ExecuteNonQuery();
        }
        catch (SqliteException ex)
        {
            Log.Error($"Stored settings: could not store '{key}' in '{path}': {Reason(ex)}. The earlier value stands.");
            return false;
        }
        cache[key] = cached;
        return true;
    }

    /// <summary>
    /// Stores the batch in one transaction (BEGIN IMMEDIATE … COMMIT, synchronous=FULL, or NORMAL for a
    /// batch that is not <see cref="SettingsBatch.durable"/>): all of it is on disk when this returns true; on any failure the transaction is rolled back, the cache keeps
    /// the earlier values and an error names the keys. Writes that change nothing are left out, and a
    /// batch that changes nothing writes nothing.
    /// </summary>
    public bool Commit(SettingsBatch batch)
    {
        ArgumentNullException.ThrowIfNull(batch);
        var entries = batch.Entries;
        int changes = 0;
        foreach (var e in entries)
            if (!Unchanged(e)) changes++;
        if (changes == 0) return true;
        if (!CanWrite($"store {batch.Describe()}")) return false;
        var st = statements!;
        bool relaxed = !batch.durable;
        int rc = raw.SQLITE_OK;
        string? failed = null;
        // WAL with synchronous=NORMAL: committed atomically into the log, no wait for the disk
        if (relaxed) rc = st.Run(st.syncNormal);
        if (rc == raw.SQLITE_DONE || rc == raw.SQLITE_OK) rc = st.Begin(lockTimeoutSeconds);
        if (rc == raw.SQLITE_DONE)
        {
            foreach (var e in entries)
            {
                if (Unchanged(e)) continue;
                rc = st.Write(e);
                if (rc != raw.SQLITE_DONE) break;
            }
        }
        if (rc == raw.SQLITE_DONE) rc = st.Run(st.commit);
        if (rc != raw.SQLITE_DONE) failed = st.Error(rc);
        if (relaxed && st.Run(st.syncFull) != raw.SQLITE_DONE)
            Log.Error($"Stored settings: could not switch '{path}' back to full durability: {st.Error(raw.SQLITE_ERROR)}.");
        if (failed != null)
        {
            if (raw.sqlite3_get_autocommit(connection!.Handle) == 0 && st.Run(st.rollback) != raw.SQLITE_DONE)
                Log.Error($"Stored settings: could not roll back in '{path}': {st.Error(raw.SQLITE_ERROR)}.");
            Log.Error($"Stored settings: could not store {batch.Describe()} together in '{path}': {failed}. The earlier values stand.");
            return false;
        }
        foreach (var e in entries)
            if (!Unchanged(e)) e.ApplyTo(cache);
        return true;
    }

    /// <summary>
    /// The batch's statements, prepared once on the connection's own handle and run without the
    /// data provider's per-call objects, so a commit allocates nothing of its own (a coin shower
    /// commits every frame its coins arrive).
    /// </summary>
    sealed class BatchStatements : IDisposable
    {
        readonly sqlite3 db;
        public readonly sqlite3_stmt begin, commit, rollback, syncNormal, syncFull, upsert, delete;
        byte[] text = new byte[256];
        static readonly byte[] Int = "int"u8.ToArray(), Float = "float"u8.ToArray(), String = "string"u8.ToArray();

        public BatchStatements(sqlite3 db)
        {
            this.db = db;
            begin = Prepare("BEGIN IMMEDIATE");
            commit = Prepare("COMMIT");
            rollback = Prepare("ROLLBACK");
            syncNormal = Prepare("PRAGMA synchronous = NORMAL");
            syncFull = Prepare("PRAGMA synchronous = FULL");
            upsert = Prepare("INSERT INTO settings (key, kind, value) VALUES (?1, ?2, ?3) " +
                             "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value");
            delete = Prepare("DELETE FROM settings WHERE key = ?1");
        }

        sqlite3_stmt Prepare(string sql)
        {
            int rc = raw.sqlite3_prepare_v2(db, sql, out var stmt);
            if (rc != raw.SQLITE_OK) throw new SqliteException(Error(rc), rc);
            return stmt;
        }

        /// <summary>Steps a statement once and resets it; SQLITE_DONE (or a row, for a pragma) on success.</summary>
        public int Run(sqlite3_stmt stmt)
        {
            int rc = raw.sqlite3_step(stmt);
            raw.sqlite3_reset(stmt);
            return rc == raw.SQLITE_ROW ? raw.SQLITE_DONE : rc;
        }

        /// <summary>Takes the write lock, waiting up to the lock timeout for another program to let go of it.</summary>
        public int Begin(int timeoutSeconds)
        {
            long deadline = Environment.TickCount64 + timeoutSeconds * 1000L;
            while (true)
            {
                int rc = Run(begin);
                if ((rc != raw.SQLITE_BUSY && rc != raw.SQLITE_LOCKED) || Environment.TickCount64 >= deadline) return rc;
                Thread.Sleep(10);
            }
        }

        public int Write(in SettingsBatch.Entry e)
        {
            var stmt = e.kind == SettingsBatch.Kind.Delete ? delete : upsert;
            raw.sqlite3_bind_text(stmt, 1, Utf8(e.key, 0));
            switch (e.kind)
            {
                case SettingsBatch.Kind.Int:
                    raw.sqlite3_bind_text(stmt, 2, Int);
                    raw.sqlite3_bind_int(stmt, 3, e.intValue);
                    break;
                case SettingsBatch.Kind.Float:
                    raw.sqlite3_bind_text(stmt, 2, Float);
                    // NaN is stored as NULL and reads back as NaN
                    if (float.IsNaN(e.floatValue)) raw.sqlite3_bind_null(stmt, 3);
                    else raw.sqlite3_bind_double(stmt, 3, e.floatValue);
                    break;
                case SettingsBatch.Kind.String:
                    raw.sqlite3_bind_text(stmt, 2, String);
                    raw.sqlite3_bind_text(stmt, 3, Utf8(e.stringValue ?? "", 1));
                    break;
            }
            int rc = Run(stmt);
            raw.sqlite3_clear_bindings(stmt);
            return rc;
        }

        /// <summary>The text's UTF-8 bytes in a reused buffer (the key in the first half, a value in the second).</summary>
        ReadOnlySpan<byte> Utf8(string s, int slot)
        {
            int need = System.Text.Encoding.UTF8.GetMaxByteCount(s.Length);
            if (need * 2 > text.Length) text = new byte[Math.Max(need * 2, text.Length * 2)];
            int half = text.Length / 2;
            int n = System.Text.Encoding.UTF8.GetBytes(s, text.AsSpan(slot * half, half));
            return text.AsSpan(slot * half, n);
        }

        public string Error(int rc) => $"{raw.sqlite3_errmsg(db).utf8_to_string()} (code {rc})";

        public void Dispose()
        {
            foreach (var stmt in new[] { begin, commit, rollback, syncNormal, syncFull, upsert, delete })
                stmt.Dispose();
        }
    }

    /// <summary>True when the write would leave the committed value as it is.</summary>
    bool Unchanged(in SettingsBatch.Entry e)
    {
        bool has = cache.TryGetValue(e.key, out var current);
        return e.kind switch
        {
            SettingsBatch.Kind.Delete => !has,
            SettingsBatch.Kind.Int => has && current is int i && i == e.intValue,
            SettingsBatch.Kind.Float => has && current is float f && SameValue(f, e.floatValue),
            _ => has && current is string s && string.Equals(s, e.stringValue ?? "", StringComparison.Ordinal),
        };
    }

    static bool SameValue(float x, float y) => BitConverter.SingleToInt32Bits(x) == BitConverter.SingleToInt32Bits(y) || (float.IsNaN(x) && float.IsNaN(y));

    static bool SameValue(object a, object b) => (a, b) switch
    {
        (int x, int y) => x == y,
        (float x, float y) => SameValue(x, y),
        (string x, string y) => string.Equals(x, y, StringComparison.Ordinal),
        _ => false,
    };

    bool CanWrite(string what)
    {
        if (connection != null) return true;
        Log.Error(disposed
            ? $"Stored settings: cannot {what}: the store of '{path}' is closed."
            : $"Stored settings: cannot {what}: '{path}' is not available this session.");
        return false;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        upsert?.Dispose();
        delete?.Dispose();
        deleteAll?.Dispose();
        statements?.Dispose();
        statements = null;
        upsert = delete = deleteAll = null;
        // closing the last connection checkpoints the WAL into the file and removes it
        connection?.Dispose();
        connection = null;
    }

    // ---------------- opening ----------------

    void Open()
    {
        var dir = Path.GetDirectoryName(path)!;
        try { Directory.CreateDirectory(dir); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Stored settings: cannot create the data folder '{dir}': {Reason(ex)}. Settings will not be saved this session.");
            return;
        }

        var result = TryOpen(out var problem);
        if (result == OpenResult.Unavailable)
        {
            Log.Error($"Stored settings: cannot open '{path}': {problem}. The file is left as it is; settings will not be saved this session.");
            return;
        }
        if (result == OpenResult.Ready) return;

        cache.Clear();
        if (!MoveAside(out var aside, out var moveProblem))
        {
            Log.Error($"Stored settings: '{path}' is damaged or not a settings database ({problem}) and could not be moved aside: {moveProblem}. " +
                      "The file is left as it is; settings will not be saved this session.");
            return;
        }
        movedAsidePath = aside;
        Log.Error($"Stored settings: '{path}' is damaged or not a settings database ({problem}); moved it aside to '{aside}' and started a fresh one.");

        if (TryOpen(out problem) != OpenResult.Ready)
            Log.Error($"Stored settings: cannot start a fresh '{path}': {problem}. Settings will not be saved this session.");
    }

    OpenResult TryOpen(out string problem)
    {
        problem = "";
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // pooled connections keep the file open, which would stop it being moved aside
            Pooling = false,
            DefaultTimeout = lockTimeoutSeconds,
        }.ToString();

        var c = new SqliteConnection(cs);
        bool loaded = false;
        try
        {
            c.Open();
            // While the file is being checked, closing must not fold a WAL into a file that may be
            // moved aside: it is kept exactly as it was found.
            SetCheckpointOnClose(c, false);

            var check = Scalar(c, "PRAGMA quick_check(1)") as string;
            if (check != "ok")
            {
                problem = $"integrity check: {check}";
                c.Dispose();
                return OpenResult.Damaged;
            }

            var layout = CheckLayout(c, out bool empty);
            if (layout != null)
            {
                problem = layout;
                c.Dispose();
                return OpenResult.Damaged;
            }

            // the values are read before anything is written, so a file that turns out to be
            // read-only below still shows them (the session then cannot save)
            cache.Clear();
            if (!empty) Load(c);
            loaded = true;

            var mode = Scalar(c, "PRAGMA journal_mode = WAL") as string;
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                Log.Warning($"Stored settings: '{path}' cannot use write-ahead logging here (journal mode {mode}); writes stay durable but slower.");
            Execute(c, "PRAGMA synchronous = FULL");
            if (empty) Execute(c, CreateSchema);

            SetCheckpointOnClose(c, true);
            Prepare(c);
            connection = c;
            return OpenResult.Ready;
        }
        catch (SqliteException ex)
        {
            c.Dispose();
            if (!loaded) cache.Clear();
            problem = Reason(ex);
            if (ex.SqliteErrorCode == raw.SQLITE_CANTOPEN && PermissionDenied(out var denied)) problem += $" ({denied})";
            return IsFileDamaged(ex.SqliteErrorCode) ? OpenResult.Damaged : OpenResult.Unavailable;
        }
        catch (Exception ex)
        {
            c.Dispose();
            if (!loaded) cache.Clear();
            problem = $"{ex.GetType().Name}: {Reason(ex)}";
            return OpenResult.Unavailable;
        }
    }

    /// <summary>
    /// Errors that say the file itself is bad. Busy or locked files, read-only files, a full disk,
    /// lack of memory, I/O errors and plain SQL errors say nothing about the contents, so such a
    /// file is not moved. A file that cannot be opened is damaged only when a folder stands in its
    /// place: otherwise the player's account may not read it (its mode, its owner, its folder's
    /// mode), which is no damage either.
    /// </summary>
    bool IsFileDamaged(int code) => code switch
    {
        raw.SQLITE_CORRUPT or raw.SQLITE_NOTADB or raw.SQLITE_FORMAT => true,
        raw.SQLITE_CANTOPEN => Directory.Exists(path),
        _ => false,
    };

    /// <summary>True (with the reason for people) when this account may not read or write the file or its folder.</summary>
    bool PermissionDenied(out string reason)
    {
        reason = "";
        try
        {
            if (File.Exists(path)) { using var _ = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite); }
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            reason = "permission denied: the file's mode or owner keeps this account from reading or writing it";
            return true;
        }
        catch (IOException)
        {
            return false;
        }
    }

    /// <summary>Null when the file holds our table (or nothing yet); otherwise what is wrong.</summary>
    static string? CheckLayout(SqliteConnection c, out bool empty)
    {
        empty = Convert.ToInt64(Scalar(c, "SELECT count(*) FROM sqlite_schema"), CultureInfo.InvariantCulture) == 0;
        if (empty) return null;

        var columns = new Dictionary<string, long>(StringComparer.Ordinal);
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "SELECT name, pk FROM pragma_table_info('settings')";
            using var r = cmd.ExecuteReader();
            while (r.Read()) columns[r.GetString(0)] = r.GetInt64(1);
        }
        if (columns.Count == 0) return "it has no settings table";
        if (columns.Count != 3 || !columns.TryGetValue("key", out var pk) || pk != 1
            || !columns.ContainsKey("kind") || !columns.ContainsKey("value"))
            return "its settings table has an unknown layout (" + string.Join(", ", columns.Keys) + ")";
        return null;
    }

    void Load(SqliteConnection c)
    {
        int skipped = 0;
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM settings";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            if (r.IsDBNull(0) || r.IsDBNull(1)) { skipped++; continue; }
            var key = r.GetString(0);
            var value = r.IsDBNull(2) ? null : r.GetValue(2);
            object? v = r.GetString(1) switch
            {
                KindInt when value is long l && l >= int.MinValue && l <= int.MaxValue => (int)l,
                KindFloat when value is null => float.NaN,
                KindFloat when value is double d => (float)d,
                KindFloat when value is long l => (float)l,
                KindString when value is string s => s,
                _ => null,
            };
            if (v == null) skipped++;
            else cache[key] = v;
        }
        if (skipped > 0)
            Log.Warning($"Stored settings: skipped {skipped} value(s) in '{path}' that do not match their type.");
    }

    void Prepare(SqliteConnection c)
    {
        upsert = c.CreateCommand();
        upsert.CommandText = "INSERT INTO settings (key, kind, value) VALUES ($key, $kind, $value) " +
                             "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        upsert.Parameters.Add("$key", SqliteType.Text);
        upsert.Parameters.Add("$kind", SqliteType.Text);
        upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });

        delete = c.CreateCommand();
        delete.CommandText = "DELETE FROM settings WHERE key = $key";
        delete.Parameters.Add("$key", SqliteType.Text);

        deleteAll = c.CreateCommand();
        deleteAll.CommandText = "DELETE FROM settings";

        // a batch takes the write lock at its start, so it cannot fail half-way for a lock
        statements = new BatchStatements(c.Handle!);
    }

    static void SetCheckpointOnClose(SqliteConnection c, bool on)
        => raw.sqlite3_db_config(c.Handle, raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, on ? 0 : 1, out _);

    static string Reason(Exception ex) => ex.Message.TrimEnd('.', ' ');

    static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    static void Execute(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    // ---------------- moving a damaged file aside ----------------

    /// <summary>
    /// Renames the file and its companions to a name no file has yet. The companions go first: a
    /// stale -wal left beside a fresh file would be replayed into it.
    /// </summary>
    bool MoveAside(out string aside, out string problem)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        aside = $"{path}.corrupt-{stamp}";
        for (int n = 1; Exists(aside); n++) aside = $"{path}.corrupt-{stamp}-{n}";

        var moved = new List<(string from, string to)>();
        try
        {
            foreach (var suffix in Companions)
                if (File.Exists(path + suffix))
                {
                    File.Move(path + suffix, aside + suffix);
                    moved.Add((path + suffix, aside + suffix));
                }
            if (File.Exists(path) || Directory.Exists(path))
            {
                if (Directory.Exists(path)) Directory.Move(path, aside);
                else File.Move(path, aside);
            }
            problem = "";
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = Reason(ex);
            // put back what was moved, so the file and its companions stay together
            foreach (var (from, to) in moved)
                try { File.Move(to, from); } catch (Exception) { }
            return false;
        }

        static bool Exists(string p)
            => File.Exists(p) || Directory.Exists(p) || Companions.Any(s => File.Exists(p + s));
    }
}
