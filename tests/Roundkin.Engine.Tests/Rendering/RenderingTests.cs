/*
 * Checks the orthographic camera's coordinate maths, the choice of main camera, animation playback
 * and the particle emitter. The tests work on the UiScene in _s, which is new for each test
 * because xUnit creates a new instance of the class every time. Camera tests set properties and
 * read results without running frames. The animation and emitter tests build their objects, call
 * Start, step time with RunFrames and compare the outcome with the frames run at 60 a second.
 */
using System.Numerics;
using Roundkin.Engine.Rendering;
using Roundkin.Engine.Tests.Ui;

namespace Roundkin.Engine.Tests.Rendering;

public class RenderingTests
{
    private readonly UiScene _s = new();

    /// <summary>
    /// The tag is what Camera.MainOf looks for. The camera stands at z -10, so a point at distance
    /// 10 in front of it lies on the plane z 0.
    /// </summary>
    private Camera MainCamera()
    {
        var obj = _s.Scene.Create("MainCamera");
        obj.Tag = "MainCamera";
        obj.Transform.LocalPosition = new Vector3(9f, 0f, -10f);
        return obj.AddComponent<Camera>();
    }

    [Theory]
    // The main camera: size 8 at x 9 (page two), 60 px a unit.
    [InlineData(270f, 480f, 9f, 0f)]
    [InlineData(0f, 0f, 4.5f, -8f)]
    [InlineData(540f, 960f, 13.5f, 8f)]
    [InlineData(330f, 420f, 10f, -1f)]
    public void Screen_and_world_points_convert_both_ways(float sx, float sy, float wx, float wy)
    {
        var camera = MainCamera();

        // Size 8 is half the view's height, so 16 units span 960 pixels, or 60 a unit. Pixel (330,
        // 420) is 60 right of and 60 below the centre (270, 480), which gives (9 + 1, 0 - 1). The
        // z of 10 is a distance from the camera: -10 + 10 = 0.
        var world = camera.ScreenToWorldPoint(new Vector3(sx, sy, 10f));
        Assert.Equal(new Vector3(wx, wy, 0f), world);
        Assert.Equal(new Vector3(sx, sy, 10f), camera.WorldToScreenPoint(world));
        Assert.Equal(60f, camera.PixelsPerUnit);
        Assert.Same(camera, Camera.MainOf(_s.Scene));
    }

    [Fact]
    public void The_main_camera_follows_the_tag_when_it_moves_to_another_camera_or_goes()
    {
        var first = MainCamera();
        Assert.Same(first, Camera.MainOf(_s.Scene));

        var second = _s.Scene.Create("Other").AddComponent<Camera>();
        first.SceneObject.Tag = "Untagged";
        second.SceneObject.Tag = "MainCamera";
        Assert.Same(second, Camera.MainOf(_s.Scene));

        // An inactive camera does not count even though it keeps its tag, and the first one is
        // untagged by now, so there is no main camera. Tagging the first again is enough, although
        // the second still carries the tag.
        second.SceneObject.SetActive(false);
        Assert.Null(Camera.MainOf(_s.Scene));
        first.SceneObject.Tag = "MainCamera";
        Assert.Same(first, Camera.MainOf(_s.Scene));
    }

    [Fact]
    public void A_camera_with_a_target_texture_measures_in_the_textures_pixels()
    {
        var camera = MainCamera();
        camera.TargetTexture = new RenderTexture("Menu", 512, 256);
        camera.OrthographicSize = 2f;

        // Size 2 makes the view 4 units high, so 256 / 4 = 64 pixels a unit and 512 / 64 = 8 units
        // of width. Pixel (320, 192) is 64 past the centre (256, 128) both ways, hence x 9 + 1 and
        // y 0 + 1. With distance 0 the point keeps the camera's own z.
        Assert.Equal(new Vector2(512, 256), camera.PixelSize);
        Assert.Equal(64f, camera.PixelsPerUnit);
        Assert.Equal(8f, camera.WorldWidth);
        Assert.Equal(new Vector3(10f, 1f, -10f), camera.ScreenToWorldPoint(new Vector3(320, 192, 0)));
    }

    [Fact]
    public void The_animation_moves_its_parts_and_switched_off_leaves_them_where_they_are()
    {
        var body = _s.Scene.Create("Body");
        var leg = _s.Scene.Create("Leg", body);
        leg.Transform.LocalPosition = new Vector3(1, 0, 0);
        var player = body.AddComponent<AnimationPlayer>();
        player.Length = 1f;
        // The position a track returns is an offset from where the part rested: x stays at 1
        // although the track gives 0. After 30 frames, half of the one-second length, the phase is
        // 0.5.
        player.AddTrack(leg.Transform, phase => (new Vector3(0, phase, 0), new Vector3(1 + phase, 1, 1)));
        _s.Start();

        _s.RunFrames(30);
        Assert.Equal(1f, leg.Transform.LocalPosition.X);
        Assert.Equal(0.5f, leg.Transform.LocalPosition.Y, 3);
        Assert.Equal(1.5f, leg.Transform.LocalScale.X, 3);

        player.Enabled = false;
        var held = leg.Transform.LocalPosition;
        _s.RunFrames(10);
        Assert.Equal(held, leg.Transform.LocalPosition);

        player.Enabled = true;
        _s.RunFrames(40);
        // 70 running frames of a one-second loop, the switched-off ones not counted: a sixth of the way round again.
        Assert.Equal(1f / 6f, leg.Transform.LocalPosition.Y, 2);
    }

    [Fact]
    public void An_emitter_emits_at_its_rate_up_to_its_cap_and_after_stopping_only_lets_particles_fade()
    {
        var dust = _s.Scene.Create("Dust").AddComponent<ParticleEmitter>();
        dust.Rate = 30f;
        dust.Lifetime = 1f;
        dust.MaxParticles = 20;
        _s.Start();

        _s.RunFrames(10);
        Assert.Empty(dust.Particles);

        dust.Play();
        Assert.True(dust.IsEmitting);
        // Half a second at 30 a second is 15 particles; 14 is accepted because the last one may
        // fall just past the final frame. The next 30 frames would bring the count well over 20
        // without the cap.
        _s.RunFrames(30);
        Assert.InRange(dust.Particles.Count, 14, 15);
        _s.RunFrames(30);
        Assert.Equal(20, dust.Particles.Count);

        dust.Stop();
        Assert.False(dust.IsEmitting);
        // The youngest particle decides how long the fade takes. Its remaining life in frames is
        // rounded up, with one more frame for rounding error, and by then the older ones have gone
        // too.
        var young = dust.Particles.Min(p => p.Age);
        var (size, alpha) = dust.Look(dust.Particles[0]);
        Assert.InRange(alpha, 0f, 1f);
        Assert.InRange(size, dust.StartSize, dust.EndSize);
        _s.RunFrames((int)Math.Ceiling((1f - young) * 60) + 1);
        Assert.Empty(dust.Particles);
    }
}
