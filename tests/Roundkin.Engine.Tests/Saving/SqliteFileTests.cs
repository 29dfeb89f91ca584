/*
 * Tests what SqlitePreferenceStore leaves on disk: the schema, the rows, and how it deals with
 * damaged files, unusable folders and failed writes. Most tests write through a store and then
 * look at the file through Query, which uses its own connection, or through a second store, so
 * that values held in the first one's memory cannot hide a missing write. Stores from Open share
 * one error list and one fixed clock, so reports add up across reopenings and the names of moved
 * files are known in advance.
 */
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Time.Testing;
using Roundkin.Engine.Persistence;
using Roundkin.Engine.Tests.Support;

namespace Roundkin.Engine.Tests.Saving;

public sealed class SqliteFileTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly List<string> _errors = new();
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2026, 12, 23, 10, 4, 5, TimeSpan.Zero));

    /// <summary>
    /// The time zone is pinned as well, so a timestamp made from local time reads the same on every
    /// machine.
    /// </summary>
    public SqliteFileTests() => _clock.SetLocalTimeZone(TimeZoneInfo.Utc);

    public void Dispose() => _dir.Dispose();

    private string DbPath => _dir.File(SqlitePreferenceStore.FileName);

    private SqlitePreferenceStore Open() => SqlitePreferenceStore.Open(_dir.Path, _errors.Add, null, _clock);

    /// <summary>
    /// Gives each row as its columns joined by "|", such as KEY_EBI_COUNT|int|4, so a whole table
    /// can be compared with a list of strings.
    /// </summary>
    private static List<string> Query(string path, string sql)
    {
        // With pooling on, the file could stay open after the connection is disposed, while tests
        // go on to overwrite it or delete its folder.
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        using var reader = cmd.ExecuteReader();
        var rows = new List<string>();
        // The invariant culture keeps 42.5 from becoming "42,5" on some machines.
        while (reader.Read())
            rows.Add(string.Join("|", Enumerable.Range(0, reader.FieldCount).Select(i => Convert.ToString(reader.GetValue(i), System.Globalization.CultureInfo.InvariantCulture))));
        return rows;
    }

    [Fact]
    public void The_file_has_the_one_table_in_WAL_mode_with_typed_rows_and_keeps_them_after_closing()
    {
        // Nothing waits for the writer here: leaving the block must itself bring every pending
        // change to the file.
        using (var store = Open())
        {
            store.SetInt("KEY_EBI_COUNT", 4);
            store.SetFloat("LAST_ENERGY", 42.5f);
            store.SetString("KEY_NAME", "Maru");
            store.SetInt("GONE", 1);
            store.DeleteKey("GONE");
        }

        // SQLite keeps the text of the CREATE statement, so this compares it to the letter; even a
        // change of spacing in the store's schema fails here.
        Assert.Equal(
            ["CREATE TABLE prefs (key TEXT PRIMARY KEY, type TEXT NOT NULL CHECK (type IN ('int','float','string')), value NOT NULL)"],
            Query(DbPath, "SELECT sql FROM sqlite_master WHERE type = 'table'"));
        // WAL mode is recorded in the file itself, which is why a separate connection sees it.
        Assert.Equal(["wal"], Query(DbPath, "PRAGMA journal_mode"));
        Assert.Equal(
            ["KEY_EBI_COUNT|int|4", "KEY_NAME|string|Maru", "LAST_ENERGY|float|42.5"],
            Query(DbPath, "SELECT key, type, value FROM prefs ORDER BY key"));

        using var again = Open();
        Assert.Equal(4, again.GetInt("KEY_EBI_COUNT"));
        Assert.Equal(42.5f, again.GetFloat("LAST_ENERGY"));
        Assert.Equal("Maru", again.GetString("KEY_NAME"));
        Assert.False(again.IsMemoryOnly);
        Assert.Empty(_errors);
    }

    [Fact]
    public void Delete_all_reaches_the_disk()
    {
        using (var store = Open())
        {
            store.SetInt("KEY_TIPS0", 1);
            store.SetInt("KEY_TIPS1", 1);
            // Order matters on disk too: the two earlier rows must go and the one set afterwards
            // must stay.
            store.DeleteAll();
            store.SetInt("KEY_GAME_MODE", 0);
        }

        Assert.Equal(["KEY_GAME_MODE|int|0"], Query(DbPath, "SELECT key, type, value FROM prefs"));
    }

    [Fact]
    public void A_value_set_in_a_frame_is_on_the_disk_when_the_frame_ends()
    {
        // The store writes on a thread of its own; the end of a frame waits for it, so what a
        // frame shows as saved survives a kill right after it is shown.
        using var store = Open();
        // A patient wait, so a busy machine's slow writer thread does not end it early.
        var runtime = new Runtime(new RuntimeOptions { Prefs = new OpeningPreferenceStore(() => store), SavedBeforeShownWait = TimeSpan.FromSeconds(30) });
        // The value changes every frame, so a row left by the frame before cannot satisfy the
        // check.
        for (var frame = 1; frame <= 20; frame++)
        {
            runtime.Update(1.0 / 60);
            runtime.Prefs.SetInt("KEY_EBI_COUNT", frame);
            runtime.EndFrame();
            // The store is still open here, so the value must be there because EndFrame waited,
            // not because closing wrote it.
            Assert.Equal([$"{frame}"], Query(DbPath, "SELECT value FROM prefs WHERE key = 'KEY_EBI_COUNT'"));
        }
    }

    public enum Damage { Garbage, Truncated, Empty }

    [Theory]
    [InlineData(Damage.Garbage)]
    [InlineData(Damage.Truncated)]
    public void A_damaged_file_is_moved_aside_with_a_timestamp_and_the_game_starts_from_defaults(Damage damage)
    {
        using (var store = Open())
        {
            // Enough rows for several pages, so cutting the file loses real pages.
            for (var i = 0; i < 300; i++) store.SetString($"KEY_{i}", new string('x', 100));
            store.SetInt("KEY_EBI_COUNT", 2);
        }
        if (damage == Damage.Garbage)
        {
            // Seeded noise, the same on every run, with no SQLite header to recognise.
            var noise = new byte[8192];
            new Random(7).NextBytes(noise);
            File.WriteAllBytes(DbPath, noise);
        }
        else
        {
            var bytes = File.ReadAllBytes(DbPath);
            // The first third keeps the header but loses pages that the database needs.
            File.WriteAllBytes(DbPath, bytes[..(bytes.Length / 3)]);
        }
        // Taken before the store opens and moves the file, to prove that the copy set aside is
        // unchanged byte for byte.
        var damagedBytes = File.ReadAllBytes(DbPath);

        using var fresh = Open();

        var aside = DbPath + ".damaged-20261223-100405";
        Assert.Equal(damagedBytes, File.ReadAllBytes(aside));
        var line = Assert.Single(_errors);
        Assert.Contains(DbPath, line);
        Assert.Contains(aside, line);
        Assert.Equal(5, fresh.GetInt("KEY_EBI_COUNT", 5));
        // Rows are not salvaged from the part that is left; the new database starts empty.
        Assert.False(fresh.HasKey("KEY_0"));
        Assert.False(fresh.IsMemoryOnly);

        // The original path must hold a working database again, not just an empty session in
        // memory.
        fresh.SetInt("KEY_EBI_COUNT", 3);
        Assert.True(fresh.WaitUntilWritten());
        Assert.Equal(["KEY_EBI_COUNT|int|3"], Query(DbPath, "SELECT key, type, value FROM prefs"));
    }

    [Fact]
    public void A_second_damage_in_the_same_second_gets_its_own_name()
    {
        File.WriteAllText(DbPath, "not a database, the first time");
        Open().Dispose();
        // The first opening moved the bad file away, so this spoils the database at the same path
        // again while the clock stands still.
        File.WriteAllText(DbPath, "not a database, the second time");

        Open().Dispose();

        var first = DbPath + ".damaged-20261223-100405";
        Assert.Equal("not a database, the first time", File.ReadAllText(first));
        // The name is already taken, so the second file gets "-2" and the first keeps its content.
        Assert.Equal("not a database, the second time", File.ReadAllText(first + "-2"));
        Assert.Equal(2, _errors.Count);
    }

    [Fact]
    public void An_empty_file_is_simply_a_new_database()
    {
        // A file of zero bytes holds nothing to rescue, so it is used as it is, with no report.
        File.WriteAllBytes(DbPath, []);

        using var store = Open();
        store.SetInt("KEY_BGM", 2);

        Assert.Equal(2, store.GetInt("KEY_BGM"));
        Assert.Empty(_errors);
        Assert.Single(Directory.GetFiles(_dir.Path, "prefs.db*"), f => f.EndsWith(".db", StringComparison.Ordinal));
    }

    [Fact]
    public void A_directory_that_cannot_be_made_keeps_values_for_the_session_and_says_so()
    {
        var blocker = _dir.File("a-file");
        File.WriteAllText(blocker, "in the way");

        // The path runs through a plain file, so the folder cannot be created and the store works
        // from memory alone.
        using var store = SqlitePreferenceStore.Open(Path.Combine(blocker, "roundkin"), _errors.Add);
        store.SetInt("KEY_EBI_COUNT", 1);

        Assert.True(store.IsMemoryOnly);
        Assert.Equal(1, store.GetInt("KEY_EBI_COUNT"));
        Assert.Contains(blocker, Assert.Single(_errors));
        Assert.Equal("in the way", File.ReadAllText(blocker));
    }

    [Fact]
    public void A_write_that_cannot_reach_the_disk_is_kept_in_memory_and_written_once_it_can()
    {
        using (var store = Open())
        {
            store.SetInt("KEY_EBI_COUNT", 4);
            store.LimitGrowth(true);
            // About 100,000 characters, far more than the file can take while its growth is
            // limited.
            for (var i = 0; i < 50; i++) store.SetString($"BIG_{i}", new string('y', 2000));
            Assert.False(store.WaitUntilWritten());
            Assert.Equal(2000, store.GetString("BIG_49").Length);
            // The many values that could not be written give one report, not one each.
            Assert.Single(_errors);

            store.LimitGrowth(false);
            // No wait follows: closing the store must write the backlog along with this last
            // change, as the reopened store then shows.
            store.SetInt("KEY_EBI_COUNT", 3);
        }

        using var again = Open();
        Assert.Equal(3, again.GetInt("KEY_EBI_COUNT"));
        Assert.Equal(2000, again.GetString("BIG_49").Length);
    }
}
