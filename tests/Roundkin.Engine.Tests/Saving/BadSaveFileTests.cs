/*
 * Opens SqlitePreferenceStore on paths that already hold something unusable, on a valid table with
 * odd values, and uses it after Dispose. For the bad files, Make puts one kind at Db, Snapshot
 * records its bytes, and the test compares what was moved with that record, then writes to the new
 * save and opens it again. Sql prepares databases directly, without the store. _errors gathers the
 * store's reports, and most checks count them as well as read them.
 */
using Microsoft.Data.Sqlite;
using Roundkin.Engine.Persistence;
using Roundkin.Engine.Tests.Support;

namespace Roundkin.Engine.Tests.Saving;

/// <summary>
/// Files the store must not take as its save: each is checked read-only, moved aside byte for
/// byte with its journal files, reported in one line, and a working store takes its place.
/// </summary>
public sealed class BadSaveFileTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly List<string> _errors = new();

    public void Dispose() => _dir.Dispose();

    private string Db => _dir.File(SqlitePreferenceStore.FileName);

    /// <summary>
    /// With pooling on, a disposed connection could stay open in the pool and keep hold of the
    /// file; without it, the file is released before the store opens or moves it.
    /// </summary>
    private static void Sql(string path, params string[] statements)
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        db.Open();
        foreach (var sql in statements)
        {
            using var cmd = db.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
    }

    public static TheoryData<string> BadFiles() =>
    [
        "random bytes", "text", "truncated save", "other table", "view named prefs", "no primary key",
        "type may be NULL", "extra table", "folder", "symbolic link", "foreign database with its journal",
    ];

    private void Make(string kind)
    {
        switch (kind)
        {
            case "random bytes":
                // The fixed seed gives the same bytes in each run.
                var noise = new byte[8192];
                new Random(13).NextBytes(noise);
                File.WriteAllBytes(Db, noise);
                break;
            case "text":
                File.WriteAllText(Db, "KEY_GAME_MODE=1\nLAST_ENERGY=40\n");
                break;
            case "truncated save":
                using (var store = SqlitePreferenceStore.Open(_dir.Path, _errors.Add))
                {
                    // 300 values of 100 characters spread the save over many pages. Cutting it to
                    // a third then keeps the start of a real database but loses pages that it
                    // refers to.
                    for (var i = 0; i < 300; i++) store.SetString($"KEY_{i}", new string('x', 100));
                    Assert.True(store.WaitUntilWritten());
                }
                // A good backup would be restored in place of the damaged save, and the new store
                // would then not start empty as the test expects.
                foreach (var backup in Directory.GetFiles(_dir.Path, "prefs.db.backup-*")) File.Delete(backup);
                var whole = File.ReadAllBytes(Db);
                File.WriteAllBytes(Db, whole[..(whole.Length / 3)]);
                break;
            case "other table":
                Sql(Db, "CREATE TABLE scores (name TEXT, points INTEGER);", "INSERT INTO scores VALUES ('a', 1);");
                break;
            // This and the next three databases come close to the right shape: a view in place of
            // the table, a key column that is no primary key, columns that allow NULL, and a
            // second table beside prefs.
            case "view named prefs":
                Sql(Db, "CREATE TABLE t (key TEXT PRIMARY KEY, type TEXT NOT NULL, value NOT NULL);", "CREATE VIEW prefs AS SELECT * FROM t;");
                break;
            case "no primary key":
                Sql(Db, "CREATE TABLE prefs (key TEXT, type TEXT NOT NULL, value NOT NULL);", "INSERT INTO prefs VALUES ('KEY_BGM', 'int', 1);");
                break;
            case "type may be NULL":
                Sql(Db, "CREATE TABLE prefs (key TEXT PRIMARY KEY, type TEXT, value);", "INSERT INTO prefs VALUES ('KEY_BGM', NULL, NULL);");
                break;
            case "extra table":
                Sql(Db, "CREATE TABLE prefs (key TEXT PRIMARY KEY, type TEXT NOT NULL, value NOT NULL);", "CREATE TABLE other (x);");
                break;
            case "folder":
                Directory.CreateDirectory(Db);
                File.WriteAllText(Path.Combine(Db, "inside.txt"), "kept");
                break;
            case "symbolic link":
                // The link's target lies outside the save, so moving the link aside must leave
                // this file and its text in place.
                File.WriteAllText(_dir.File("elsewhere.txt"), "someone else's file");
                File.CreateSymbolicLink(Db, _dir.File("elsewhere.txt"));
                break;
            default:
                // Another program's database in WAL mode, closed without a checkpoint: its rows are in the journal.
                using (var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Db, Pooling = false }.ToString()))
                {
                    db.Open();
                    using var cmd = db.CreateCommand();
                    cmd.CommandText = "PRAGMA journal_mode = WAL; PRAGMA wal_autocheckpoint = 0; CREATE TABLE notes (body TEXT); INSERT INTO notes VALUES ('keep me');";
                    cmd.ExecuteNonQuery();
                    // Both files are copied while the connection is still open, because SQLite
                    // removes the -wal file when the last connection closes. With automatic
                    // checkpoints off, the inserted row is still in that file.
                    File.Copy(Db, Db + ".copy");
                    File.Copy(Db + "-wal", Db + "-wal.copy");
                }
                // Closing checkpointed; put back the files as they were while the program ran.
                File.Copy(Db + ".copy", Db, overwrite: true);
                File.Copy(Db + "-wal.copy", Db + "-wal", overwrite: true);
                File.Delete(Db + ".copy");
                File.Delete(Db + "-wal.copy");
                break;
        }
    }

    /// <summary>
    /// The entry is null when nothing is there, when the path is a folder, for which File.Exists is
    /// false, and when it is a symbolic link. The test skips null entries and checks the folder and
    /// the link by their own text.
    /// </summary>
    private Dictionary<string, byte[]?> Snapshot() =>
        new[] { "", "-wal", "-journal" }.ToDictionary(s => s, s => File.Exists(Db + s) && new FileInfo(Db + s).LinkTarget is null ? File.ReadAllBytes(Db + s) : null);

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_moved_aside_untouched_and_a_new_save_works(string kind)
    {
        Make(kind);
        // The truncated case has already used a store that reports here, so its messages must not
        // count towards the single line expected below.
        _errors.Clear();
        var before = Snapshot();

        var store = SqlitePreferenceStore.Open(_dir.Path, _errors.Add);
        try
        {
            var line = Assert.Single(_errors);
            Assert.Contains("moved it aside", line);
            var aside = store.MovedAsidePath;
            Assert.NotNull(aside);
            Assert.Contains(aside, line);
            // Journal files must keep their suffix behind the new name, because SQLite finds a
            // -wal file by the name of its database.
            foreach (var (suffix, bytes) in before)
                if (bytes is not null) Assert.Equal(bytes, File.ReadAllBytes(aside + suffix));
            if (kind == "folder") Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside.txt")));
            if (kind == "symbolic link") Assert.Equal("someone else's file", File.ReadAllText(_dir.File("elsewhere.txt")));

            // Every call works: nothing is half open.
            Assert.False(store.HasKey("KEY_BGM"));
            Assert.Equal(5, store.GetInt("KEY_EBI_COUNT", 5));
            store.SetInt("KEY_EBI_COUNT", 3);
            Assert.True(store.WaitUntilWritten());
            Assert.False(store.IsFailing);
        }
        finally
        {
            store.Dispose();
        }
        // The finally block has already closed the store, so this second Dispose must do nothing.
        // The store has to be closed before the save is opened again.
        store.Dispose();

        using var again = SqlitePreferenceStore.Open(_dir.Path, _errors.Add);
        Assert.Equal(3, again.GetInt("KEY_EBI_COUNT"));
        // Still one message in total: the second open accepts the replacement save without a
        // report.
        Assert.Single(_errors);
    }

    // Rows of the right table that hold what this game never writes read as the default.
    [Theory]
    [InlineData("'float', 'NaN'")]
    [InlineData("'float', 'inf'")]
    [InlineData("'float', 1e300")]
    [InlineData("'float', X'00FF'")]
    [InlineData("'float', 'fifty'")]
    [InlineData("'int', 40")]
    [InlineData("'string', 'forty'")]
    public void A_value_of_the_wrong_kind_or_not_a_number_reads_as_the_default(string typeAndValue)
    {
        // The row is stored under the right key but cannot be read as a float: text that is no
        // finite number, 1e300, which is beyond float's range of about 3.4e38, a blob, or a type
        // other than 'float'. The second row is sound and must still be read.
        Sql(Db, SaveFileCheck.CreateTable, $"INSERT INTO prefs VALUES ('LAST_ENERGY', {typeAndValue});",
            "INSERT INTO prefs VALUES ('KEY_EBI_COUNT', 'int', 2);");

        using var store = SqlitePreferenceStore.Open(_dir.Path, _errors.Add);

        Assert.Equal(50f, store.GetFloat("LAST_ENERGY", 50f));
        Assert.Equal(2, store.GetInt("KEY_EBI_COUNT"));
        // The table has the right shape, so one odd value must not get the whole file moved aside.
        Assert.Null(store.MovedAsidePath);
        Assert.True(_errors.Count <= 1, string.Join("\n", _errors));
    }

    [Fact]
    public void Calls_after_closing_read_on_and_report_changes_once_and_a_second_close_is_harmless()
    {
        var store = SqlitePreferenceStore.Open(_dir.Path, _errors.Add);
        store.SetInt("KEY_BGM", 1);
        store.Dispose();
        store.Dispose();

        Assert.Equal(1, store.GetInt("KEY_BGM"));
        // Neither this change nor DeleteAll takes effect, and the two together add only one
        // report. The value stays 1 both in the closed store and in the file when it is opened
        // again.
        store.SetInt("KEY_BGM", 2);
        store.DeleteAll();
        Assert.Equal(1, store.GetInt("KEY_BGM"));
        Assert.Contains("after the preferences were closed", Assert.Single(_errors));
        using var again = SqlitePreferenceStore.Open(_dir.Path, _errors.Add);
        Assert.Equal(1, again.GetInt("KEY_BGM"));
    }
}
