using Roundkin.Engine.Persistence;

// A child process for the engine tests: it does one thing with the save store, says so on
// stdout, then waits to be killed, so the tests can check what survives a kill.
switch (args)
{
    case ["write", var dir, var key, var value]:
        {
            var store = SqlitePreferenceStore.Open(dir, Console.Error.WriteLine);
            store.SetString(key, value);
            if (!store.WaitUntilWritten()) return 1;
            Console.WriteLine("written");
            break;
        }
    case ["stream", var dir, var prefix]:
        {
            // Writes until killed, one key after another through the three kinds, and acknowledges
            // each write only once the store says it is on the disk, so the test knows exactly what
            // must survive.
            var store = SqlitePreferenceStore.Open(dir, Console.Error.WriteLine);
            for (var i = 0; ; i++)
            {
                var key = $"{prefix}{i}";
                switch (i % 3)
                {
                    case 0: store.SetInt(key, i); break;
                    case 1: store.SetFloat(key, i + 0.5f); break;
                    default: store.SetString(key, $"ぺぼっこ {i}"); break;
                }
                if (!store.WaitUntilWritten()) return 1;
                Console.WriteLine($"ok {i}");
                Console.Out.Flush();
            }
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
        Console.Error.WriteLine("usage: write DIR KEY VALUE | stream DIR PREFIX | lock DIR");
        return 2;
}

Console.Out.Flush();
Thread.Sleep(Timeout.Infinite);
return 0;
