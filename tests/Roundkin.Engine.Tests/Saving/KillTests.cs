/*
 * Lets a Probe child write to the store and print a line as each write returns, kills it, then
 * opens the same folder here and reads the values back. A printed line is the promise under test:
 * whatever was acknowledged must be there, while a write cut off before its line may be lost.
 */
using Roundkin.Engine.Persistence;
using Roundkin.Engine.Tests.Support;

namespace Roundkin.Engine.Tests.Saving;

/// <summary>A game killed outright keeps every value whose write had returned.</summary>
public sealed class KillTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_kill_right_after_a_write_keeps_the_value()
    {
        using (var probe = new Probe("write", _dir.Path, "KEY_NAME", "ぺぼっこ"))
        {
            Assert.Equal("written", probe.ReadLine());
            probe.Kill();
        }

        using var store = SqlitePreferenceStore.Open(_dir.Path, e => Assert.Fail(e));
        Assert.Equal("ぺぼっこ", store.GetString("KEY_NAME"));
    }

    [Fact]
    public void Kills_at_random_moments_lose_no_returned_write()
    {
        // The fixed seed repeats the counts and pauses, though where a kill lands still depends on
        // scheduling.
        var random = new Random(20261223);
        for (var run = 0; run < 8; run++)
        {
            // The runs share one folder, so the prefix keeps their keys apart and later runs start
            // on a database that has already been through kills.
            var prefix = $"run{run}_";
            var acknowledged = -1;
            using (var probe = new Probe("stream", _dir.Path, prefix))
            {
                var killAfter = random.Next(1, 120);
                while (acknowledged < killAfter && probe.ReadLine() is { } line) acknowledged = Ack(line);
                // A little further, so the kill lands anywhere inside a write, not between them.
                Thread.SpinWait(random.Next(0, 200_000));
                // Lines printed but not yet read when the kill came are acknowledged writes too,
                // so they raise the number to check.
                foreach (var line in probe.Kill().Split('\n', StringSplitOptions.RemoveEmptyEntries))
                    acknowledged = Math.Max(acknowledged, Ack(line));
            }
            Assert.True(acknowledged >= 1, $"run {run}: the probe wrote nothing");

            var errors = new List<string>();
            using var store = SqlitePreferenceStore.Open(_dir.Path, errors.Add);
            Assert.Empty(errors);
            for (var i = 0; i <= acknowledged; i++)
            {
                // The kind follows the index and must match what the probe writes: index 4 gives 4
                // % 3 = 1, so a float of 4.5.
                var key = prefix + i;
                switch (i % 3)
                {
                    case 0: Assert.Equal(i, store.GetInt(key, -1)); break;
                    case 1: Assert.Equal(i + 0.5f, store.GetFloat(key, -1f)); break;
                    default: Assert.Equal($"ぺぼっこ {i}", store.GetString(key)); break;
                }
            }
        }
    }

    private static int Ack(string line) =>
        line.StartsWith("ok ", StringComparison.Ordinal) && int.TryParse(line.AsSpan(3), out var n)
            ? n
            : throw new InvalidOperationException($"The probe said: {line}");
}
