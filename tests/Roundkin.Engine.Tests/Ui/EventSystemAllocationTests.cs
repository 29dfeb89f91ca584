/*
 * Checks that hit testing under a moving pointer creates no garbage, with thirty boxes spread over
 * three canvases of different sort order.
 */
using System.Numerics;
using Roundkin.Engine.Ui;
using Roundkin.Tests.Shared;

namespace Roundkin.Engine.Tests.Ui;

public class EventSystemAllocationTests
{
    [Fact]
    public void Raycasting_a_moving_pointer_every_frame_allocates_nothing()
    {
        var s = new UiScene();
        foreach (var (name, order) in new[] { ("Hud", 10), ("Dialogs", 20), ("Back", 0) })
        {
            var canvas = s.Canvas(name, sortOrder: order);
            for (var i = 0; i < 10; i++) s.Box(canvas, $"{name}{i}", i * 50, i * 90, 80, 80);
        }
        s.Start();
        // Warm-up, so that one-time allocations of the first passes stay out of the measurement.
        for (var i = 0; i < 10; i++) s.Events.Process(s.Input);

        var allocated = Allocations.LeastOf(3, () =>
        {
            for (var i = 0; i < 200; i++)
            {
                // The path follows the diagonal of boxes and crosses the gaps between them, so
                // hits and misses are both measured.
                s.Input.MovePointer(new Vector2(i * 2.5f, i * 4.5f));
                s.Events.Process(s.Input);
            }
        });

        Assert.Equal(0, allocated);
    }
}
