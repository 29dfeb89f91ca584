using Roundkin.Engine.Persistence;

namespace Roundkin.Engine.Tests.Saving;

public class OpeningPreferenceStoreTests
{
    [Fact]
    public async Task NothingWaitsForTheStoreUntilTheFirstCallAndThenEveryCallReachesIt()
    {
        var opened = new TaskCompletionSource<IPreferenceStore>();
        var waits = 0;
        var store = new OpeningPreferenceStore(() =>
        {
            waits++;
            return opened.Task.GetAwaiter().GetResult();
        });
        Assert.Equal(0, waits);

        var reading = Task.Run(() => store.GetInt("closeness", -1));
        await Task.Delay(20);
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
