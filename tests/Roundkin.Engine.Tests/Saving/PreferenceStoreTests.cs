/*
 * Runs the same checks against the SQLite store and the in-memory one, so that either can stand
 * behind IPreferenceStore. Make picks the store from the onDisk flag and sends its reports to the
 * shared error list, which tests inspect to tell a quiet default from a reported failure. Values
 * are read back from the store that wrote them; reopening from disk is tested in SqliteFileTests.
 */
using Roundkin.Engine.Persistence;
using Roundkin.Engine.Tests.Support;

namespace Roundkin.Engine.Tests.Saving;

/// <summary>The five operations on the three kinds, the same for the file store and the in-memory one.</summary>
public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly List<string> _errors = new();
    private readonly List<IDisposable> _open = new();

    public void Dispose()
    {
        // Stores close before their folder is deleted, because an open store still uses the files
        // in it.
        foreach (var d in _open) d.Dispose();
        _dir.Dispose();
    }

    private IPreferenceStore Make(bool onDisk)
    {
        if (!onDisk) return new InMemoryPreferenceStore(_errors.Add);
        var store = SqlitePreferenceStore.Open(_dir.Path, _errors.Add);
        _open.Add(store);
        return store;
    }

    public enum Kind { Int, Float, String }

    // Each kind written, then read back as every kind: its own gives the value, the others their default.
    [Theory]
    [InlineData(false, Kind.Int)]
    [InlineData(false, Kind.Float)]
    [InlineData(false, Kind.String)]
    [InlineData(true, Kind.Int)]
    [InlineData(true, Kind.Float)]
    [InlineData(true, Kind.String)]
    public void A_value_reads_back_as_its_own_kind_and_as_the_default_for_another(bool onDisk, Kind written)
    {
        var store = Make(onDisk);
        switch (written)
        {
            case Kind.Int: store.SetInt("K", -7); break;
            case Kind.Float: store.SetFloat("K", 12.75f); break;
            default: store.SetString("K", "ぺぼっこ"); break;
        }

        // HasKey asks about the key alone, whatever kind was written.
        Assert.True(store.HasKey("K"));
        // Nothing is converted between kinds: after the float 12.75 is written, the int read gives
        // 5, the float read 12.75 and the string read "none". The empty error list below shows
        // that a mismatch is not reported as a failure.
        Assert.Equal(written == Kind.Int ? -7 : 5, store.GetInt("K", 5));
        Assert.Equal(written == Kind.Float ? 12.75f : 50f, store.GetFloat("K", 50f));
        Assert.Equal(written == Kind.String ? "ぺぼっこ" : "none", store.GetString("K", "none"));
        Assert.Empty(_errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Missing_keys_give_the_defaults_and_a_rewrite_changes_the_kind(bool onDisk)
    {
        var store = Make(onDisk);
        Assert.False(store.HasKey("KEY_EBI_COUNT"));
        Assert.Equal(5, store.GetInt("KEY_EBI_COUNT", 5));
        // With no default passed, a missing int reads as 0 and a missing string as empty, not
        // null.
        Assert.Equal(0, store.GetInt("KEY_EBI_COUNT"));
        Assert.Equal(50f, store.GetFloat("LAST_ENERGY", 50f));
        Assert.Equal("", store.GetString("KEY_NAME"));

        store.SetInt("X", 1);
        store.SetString("X", "now text");

        // A key holds one value of one kind, so the string replaced the int 1 and the int read
        // falls back to 0.
        Assert.Equal(0, store.GetInt("X"));
        Assert.Equal("now text", store.GetString("X"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Delete_one_and_delete_all(bool onDisk)
    {
        var store = Make(onDisk);
        store.SetString("FOOD_TIME", "t");
        store.SetInt("LAST_FOOD_COUNT", 1);
        store.SetFloat("LAST_ENERGY", 40f);

        store.DeleteKey("FOOD_TIME");
        // Deleting a key that was never written must do nothing, without throwing or touching the
        // others.
        store.DeleteKey("NEVER_WRITTEN");
        Assert.False(store.HasKey("FOOD_TIME"));
        Assert.Equal(1, store.GetInt("LAST_FOOD_COUNT"));

        store.DeleteAll();
        Assert.False(store.HasKey("LAST_FOOD_COUNT"));
        Assert.Equal(50f, store.GetFloat("LAST_ENERGY", 50f));

        // The store must stay usable after DeleteAll, not just empty.
        store.SetInt("KEY_GAME_MODE", 1);
        Assert.Equal(1, store.GetInt("KEY_GAME_MODE"));
    }

    // Extreme values come back exactly, floats as 32-bit floats.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Extreme_values_come_back_exactly(bool onDisk)
    {
        var store = Make(onDisk);
        // The comparison below has no tolerance: the largest and smallest magnitudes, and
        // fractions such as 1f / 3 with no exact short decimal, must keep every bit.
        float[] floats = [float.MaxValue, float.Epsilon, -0.1f, 1f / 3, float.MinValue];
        for (var i = 0; i < floats.Length; i++) store.SetFloat($"f{i}", floats[i]);
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        store.SetString("empty", "");
        // Quotes, a semicolon, a line break and a character outside the basic plane must be stored
        // as plain data, not read as part of a statement.
        store.SetString("odd", "a'b\"c;\n DROP TABLE prefs; 😀");

        for (var i = 0; i < floats.Length; i++) Assert.Equal(floats[i], store.GetFloat($"f{i}", 99f));
        Assert.Equal(int.MinValue, store.GetInt("min"));
        Assert.Equal(int.MaxValue, store.GetInt("max"));
        // A stored empty string is a value, so the read gives "" and not "default".
        Assert.Equal("", store.GetString("empty", "default"));
        Assert.True(store.HasKey("empty"));
        Assert.Equal("a'b\"c;\n DROP TABLE prefs; 😀", store.GetString("odd"));
    }

    // A float that is not a number reads as the default, so every clamp after the read holds.
    [Theory]
    [InlineData(true, float.NaN)]
    [InlineData(true, float.PositiveInfinity)]
    [InlineData(true, float.NegativeInfinity)]
    [InlineData(false, float.NaN)]
    [InlineData(false, float.PositiveInfinity)]
    public void A_float_that_is_not_finite_reads_as_the_default(bool onDisk, float written)
    {
        var store = Make(onDisk);
        store.SetFloat("LAST_ENERGY", written);

        Assert.Equal(50f, store.GetFloat("LAST_ENERGY", 50f));
        // The key still counts as present even though its value reads as the default, and nothing
        // is reported.
        Assert.True(store.HasKey("LAST_ENERGY"));
        Assert.Empty(_errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_null_key_or_value_is_reported_and_changes_nothing(bool onDisk)
    {
        var store = Make(onDisk);
        store.SetString("KEY_NAME", "Maru");

        // The null! silences the compiler so that the null reaches the store at run time. The two
        // bad calls must give two reports and no exception, and "Maru" must survive the first.
        store.SetString("KEY_NAME", null!);
        store.SetInt(null!, 3);

        Assert.Equal("Maru", store.GetString("KEY_NAME"));
        Assert.Equal(2, _errors.Count);
    }
}
