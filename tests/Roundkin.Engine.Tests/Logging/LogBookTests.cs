/*
 * Checks that log lines keep their level, text and order, both in the stored Lines and in the Sink
 * callback. The first test writes through a Loop's log, the second through a LogBook of its own
 * with a small capacity.
 */
using Roundkin.Engine.Diagnostics;
using Roundkin.Engine.Tests.Support;

namespace Roundkin.Engine.Tests.Logging;

public class LogBookTests
{
    [Fact]
    public void Lines_keep_their_level_in_order_and_reach_the_sink()
    {
        var loop = new Loop();
        var sunk = new List<string>();
        loop.Log.Sink = l => sunk.Add(l.ToString());

        loop.Log.Info("GameMgr is nothing");
        loop.Log.Error("broken");
        loop.Log.Debug("detail");

        Assert.Equal(
            [new LogLine(LogLevel.Info, "GameMgr is nothing"), new LogLine(LogLevel.Error, "broken"), new LogLine(LogLevel.Debug, "detail")],
            loop.Log.Lines);
        Assert.Equal(["[info] GameMgr is nothing", "[error] broken", "[debug] detail"], sunk);
        Assert.True(loop.Log.Contains("broken"));
    }

    [Fact]
    public void Only_the_most_recent_lines_are_kept()
    {
        var book = new LogBook(capacity: 3);
        for (var i = 0; i < 5; i++) book.Write(LogLevel.Info, $"line {i}");

        Assert.Equal(["line 2", "line 3", "line 4"], book.Lines.Select(l => l.Text));
    }
}
