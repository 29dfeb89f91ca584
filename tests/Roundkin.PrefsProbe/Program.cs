using Roundkin.Engine.Persistence;

// A child process for the engine tests: it does one thing with the save store, says so on
// stdout, then waits to be killed, so the tests can check what survives a kill.
switch (args)
{
    case ["write", var dir, var key, var value]:
    {
        var store = SqlitePreferenceStore.Open(dir, Console.Error.WriteLine);
        store.SetString(key, value);
        Console.WriteLine("written");
        break;
    }
    case ["lock", var dir]:
    {
        if (!InstanceLock.TryAcquire(dir, out _, Console.Error.WriteLine))
        {
            Console.WriteLine("busy");
            return 1;
        }
        Console.WriteLine("locked");
        break;
    }
    default:
        Console.Error.WriteLine("usage: write DIR KEY VALUE | lock DIR");
        return 2;
}

Console.Out.Flush();
Thread.Sleep(Timeout.Infinite);
return 0;
