/*
 * Checks that OpeningPreferenceStore runs its opening delegate at the first call, not at
 * construction, holds that caller until the inner store arrives, and opens just once. One
 * completion source signals that opening has begun; the other hands over the store.
 */
using Roundkin.Engine.Persistence;

namespace Roundkin.Engine.Tests.Saving;

public class OpeningPreferenceStoreTests
{
    [Fact]
    public async Task NothingWaitsForTheStoreUntilTheFirstCallAndThenEveryCallReachesIt()
    {
        var opened = new TaskCompletionSource<IPreferenceStore>();
        // Run inline, the test's continuation could occupy the very thread that must go on to wait
        // for the store, and block it.
        var waiting = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var waits = 0;
        var store = new OpeningPreferenceStore(() =>
        {
            waits++;
            waiting.SetResult();
            return opened.Task.GetAwaiter().GetResult();
        });
        Assert.Equal(0, waits);

        var reading = Task.Run(() => store.GetInt("closeness", -1));
        // The read has reached the store and waits for it to open.
        await waiting.Task;
        Assert.False(reading.IsCompleted);
        var inner = new InMemoryPreferenceStore();
        inner.SetInt("closeness", 7);
        opened.SetResult(inner);

        Assert.Equal(7, await reading);
        store.SetString("name", "Pebbo");
        store.DeleteKey("closeness");
        Assert.Equal("Pebbo", inner.GetString("name"));
        Assert.False(store.HasKey("closeness"));
        Assert.Equal(1, waits);
    }
}
