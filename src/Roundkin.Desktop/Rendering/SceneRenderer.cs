using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using Roundkin.Engine;
using Roundkin.Engine.Diagnostics;
using Roundkin.Engine.Rendering;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Ui;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Roundkin.Desktop.Rendering;

/// <summary>
/// Draws the engine's scene graph: cameras with a target texture first, into their textures;
/// then the screen cameras' world (sprites and particles by sorting order, then world canvases),
/// the overlay canvases by sort order, and the debug panels over everything.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly RasterizerState _scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly DrawList _list;
    private readonly FrameDamage _damage = new();
    private readonly LayerCache _layer;
    private FrameSurface? _lastSurface;
    private XnaColor _lastBackground;
    private readonly SvgTextures _svg;
    private readonly Fonts _fonts;
    private readonly ShapeTextures _shapes;
    private readonly TextDrawer _text;
    private readonly EmojiPictures _emoji;
    private readonly UiDrawer _ui;
    private readonly Dictionary<RenderTexture, RenderTarget2D> _targets = new();

    private readonly List<Camera> _cameras = new();
    private readonly List<Canvas> _canvases = new();
    // Room for a busy garden's sprites (a long trail of footprints among them), so that a walk
    // does not grow the lists mid-run.
    private readonly List<SpriteRenderer> _sprites = new(512);
    private readonly List<ParticleEmitter> _emitters = new();
    private readonly List<TextInput> _inputs = new();
    private readonly List<RawImage> _rawImages = new();
    private readonly HashSet<RenderTexture> _shownTextures = new();
    private float _targetWidth;
    private float _targetHeight;
    private readonly List<(int Order, int Index, Component Item)> _drawables = new(512);

    public SceneRenderer(GraphicsDevice device, RenderAssets assets, LogBook log)
    {
        _device = device;
        _batch = new SpriteBatch(device);
        _list = new DrawList(device);
        _layer = new LayerCache(device);
        _svg = new SvgTextures(device, assets, log);
        _fonts = assets.Fonts;
        _shapes = new ShapeTextures(device);
        _emoji = new EmojiPictures(log);
        _text = new TextDrawer(_fonts, _shapes, log, _emoji);
        _ui = new UiDrawer(_list, _svg, _shapes, _text, Target);
    }

    /// <summary>
    /// Draws one frame onto <paramref name="surface"/>, which shows the design space at
    /// <paramref name="scale"/> pixels per design pixel.
    /// </summary>
    /// <summary>Whether the last <see cref="Draw"/> cleared the whole back buffer, bars included.</summary>
    public bool ClearedBackBuffer { get; private set; }

    /// <summary>The see-through colour the last <see cref="Draw"/> laid over the whole picture (a dialog's dimming), premultiplied; transparent for none.</summary>
    public XnaColor Wash => _ui.Wash;

    public void Draw(Runtime runtime, FrameSurface surface, float scale)
    {
        ClearedBackBuffer = false;
        var scene = runtime.Scene;
        _fonts.SetLanguage(runtime.Localization.CurrentLanguage);
        Gather(scene);

        var texturesDrawn = false;
        foreach (var camera in _cameras)
        {
            if (camera.TargetTexture is not { } texture) continue;
            // A texture nothing shows is not drawn: its picture is made again the frame it appears.
            if (!_shownTextures.Contains(texture)) continue;
            var target = Target(texture, scale);
            SetTargetSize(target.Width, target.Height);
            var k = target.Height / (float)texture.Height;
            _list.Clear();
            DrawWorld(camera, CameraView(camera, k));
            DrawCanvases(CanvasMode.CameraTexture, camera, TextureView(texture.Height, k));
            _svg.Rasterise();
            _device.SetRenderTarget(target);
            // A texture keeps its background's alpha, so an image can show a panel with rounded corners.
            ClearAll(Colors.Premultiplied(camera.BackgroundColor));
            Begin(RasterizerState.CullNone);
            _list.Replay(_batch, null, ReadOnlySpan<bool>.Empty, draw: false);
            _batch.End();
            texturesDrawn = true;
        }

        SetTargetSize(surface.Area.Width, surface.Area.Height);
        _list.Clear();
        XnaColor? background = null;
        foreach (var camera in _cameras)
        {
            if (camera.TargetTexture is not null) continue;
            background ??= Colors.Opaque(camera.BackgroundColor);
            DrawWorld(camera, CameraView(camera, scale));
            DrawCanvases(CanvasMode.World, camera, CameraView(camera, scale));
        }
        var overlay = TextureView(Camera.DesignHeight, scale);
        _ui.BeginWash(_targetWidth, _targetHeight);
        DrawCanvases(CanvasMode.ScreenOverlay, null, overlay);
        _ui.EndWash();
        _ui.DrawDebug(runtime.DebugGui, overlay);
        DrawFrame(surface, background ?? XnaColor.Black, whole: texturesDrawn);
        _device.SetRenderTarget(null);
    }

    /// <summary>
    /// Draws one invisible quad on the back buffer as every picture's quads are drawn (blended,
    /// smoothly sampled, clipped). A software rasteriser compiles its shaders for a state the
    /// first time it draws with it, some 15 ms: done while the scene is still being built, the
    /// first frame does not wait for it. The back buffer shows nothing yet, and the first frame
    /// clears it whole.
    /// </summary>
    public void CompileShaders()
    {
        _device.SetRenderTarget(null);
        _device.ScissorRectangle = new XnaRectangle(0, 0, 1, 1);
        Begin(_scissored);
        _batch.Draw(_shapes.Pixel, new XnaRectangle(0, 0, 1, 1), XnaColor.Transparent);
        _batch.End();
    }

    /// <summary>Forgets what the surfaces show, so the next frame is drawn whole (a back buffer that was swapped or resized).</summary>
    public void Invalidate()
    {
        _lastSurface = null;
        _layer.Invalidate();
    }

    /// <summary>
    /// Puts the recorded frame on its surface. The surface keeps the last frame, so when only a
    /// few quads moved, just the rectangles they covered before and cover now are drawn again:
    /// each a copy from the still layer under the changes, when there is one, and the quads above it.
    /// </summary>
    private void DrawFrame(FrameSurface surface, XnaColor background, bool whole)
    {
        _svg.Rasterise();
        var area = new XnaRectangle(0, 0, surface.Area.Width, surface.Area.Height);
        if (surface != _lastSurface || background != _lastBackground || whole)
        {
            whole = true;
            _layer.Invalidate();
        }
        var commands = _list.Commands;
        _damage.Find(_list.Shown, commands, area, FrameDamage.CommonPrefix(_list.Shown, commands));
        var makeLayer = _layer.Update(commands, _damage.Match) && CanLeave(surface);
        if (!whole && _damage.None)
        {
            Keep();
            return;
        }
        whole |= _damage.Whole;
        // The still layer is drawn before the surface is bound: binding another target and back
        // keeps the surface, whose picture is only partly drawn again.
        if (makeLayer) DrawLayer(area, background);
        _device.SetRenderTarget(surface.Target);
        // Bars beside a letterboxed picture are cleared with the whole back buffer, for the window to fill.
        if (whole && surface.IsBackBuffer) ClearAll(XnaColor.Black);
        ClearedBackBuffer = whole && surface.IsBackBuffer;
        // Picture coordinates start at the area's corner; the scissor works in the target's own.
        _device.Viewport = new Viewport(surface.Area);
        if (whole) DrawRectangle(surface, area, background, area);
        else
            foreach (var r in _damage.Rectangles) DrawRectangle(surface, r, background, area);
        Keep();

        void Keep()
        {
            _list.Keep();
            _lastSurface = surface;
            _lastBackground = background;
        }
    }

    /// <summary>Whether another target can be bound and the surface bound again with its picture kept.</summary>
    private bool CanLeave(FrameSurface surface) =>
        !surface.IsBackBuffer || _device.PresentationParameters.RenderTargetUsage == RenderTargetUsage.PreserveContents;

    /// <summary>Draws the background and the still quads into the layer.</summary>
    private void DrawLayer(XnaRectangle area, XnaColor background)
    {
        _device.SetRenderTarget(_layer.Begin(area.Width, area.Height));
        Begin(RasterizerState.CullNone);
        _batch.Draw(_shapes.Pixel, area, background);
        _list.Replay(_batch, null, _layer.Chosen(_list.Commands.Count), draw: true);
        _batch.End();
        _layer.Made();
    }

    /// <summary>Draws one rectangle of the picture again: a copy from the still layer when there is one, else the background, and the quads over it.</summary>
    private void DrawRectangle(FrameSurface surface, XnaRectangle clip, XnaColor background, XnaRectangle area)
    {
        _device.ScissorRectangle = new XnaRectangle(surface.Area.X + clip.X, surface.Area.Y + clip.Y, clip.Width, clip.Height);
        var layer = _layer.Texture;
        if (layer is not null)
        {
            _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, _scissored);
            _batch.Draw(layer, clip, clip, XnaColor.White);
            _batch.End();
        }
        Begin(_scissored);
        // The background is an opaque quad, not a clear: a clear ignores the scissor.
        if (layer is null) _batch.Draw(_shapes.Pixel, clip, background);
        _list.Replay(_batch, clip == area ? null : clip, _layer.Held(_list.Commands.Count), draw: false);
        _batch.End();
    }

    /// <summary>Clears the whole bound target, whatever scissor the last batch left set.</summary>
    private void ClearAll(XnaColor color)
    {
        _device.RasterizerState = RasterizerState.CullNone;
        _device.Clear(color);
    }

    private void SetTargetSize(int width, int height) => (_targetWidth, _targetHeight) = (width, height);

    private void Begin(RasterizerState rasterizer) =>
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, rasterizer);

    private void Gather(Scene scene)
    {
        _cameras.Clear();
        scene.FindAll(_cameras);
        _cameras.RemoveAll(c => !c.IsActiveAndEnabled);
        StableSort(_cameras, c => c.Depth);

        _canvases.Clear();
        scene.FindAll(_canvases);
        _canvases.RemoveAll(c => !c.IsActiveAndEnabled);
        StableSort(_canvases, c => c.SortOrder);

        _sprites.Clear();
        scene.FindAll(_sprites);
        _emitters.Clear();
        scene.FindAll(_emitters);

        _inputs.Clear();
        scene.FindAll(_inputs);
        _ui.SetTextInputs(_inputs);

        _rawImages.Clear();
        scene.FindAll(_rawImages);
        _shownTextures.Clear();
        for (var i = 0; i < _rawImages.Count; i++)
            if (_rawImages[i] is { IsActiveAndEnabled: true, Texture: { } texture } raw && raw.EffectiveAlpha > 0f) _shownTextures.Add(texture);
    }

    /// <summary>Insertion sort: stable, and the lists are a handful of cameras or canvases.</summary>
    private static void StableSort<T>(List<T> list, Func<T, float> key)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var k = key(item);
            var j = i - 1;
            while (j >= 0 && key(list[j]) > k)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    private void DrawWorld(Camera camera, Matrix3x2 view)
    {
        _drawables.Clear();
        var index = 0;
        foreach (var s in _sprites)
            if (s.IsActiveAndEnabled && s.Sprite is not null && Sees(camera, s.SceneObject)) _drawables.Add((s.SortingOrder, index++, s));
        foreach (var e in _emitters)
            if (e.IsActiveAndEnabled && e.Particles.Count > 0 && Sees(camera, e.SceneObject)) _drawables.Add((e.SortingOrder, index++, e));
        _drawables.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Index.CompareTo(b.Index));
        foreach (var (_, _, item) in _drawables)
        {
            if (item is SpriteRenderer sprite) DrawSprite(sprite, view);
            else DrawParticles((ParticleEmitter)item, view);
        }
    }

    private static bool Sees(Camera camera, SceneObject obj) => (camera.CullingMask & (1 << (obj.Layer & 31))) != 0;

    private void DrawSprite(SpriteRenderer renderer, in Matrix3x2 view)
    {
        var sprite = renderer.Sprite!;
        var a = Affine.From(renderer.Transform.LocalToWorldMatrix) * view;
        var w = sprite.Width / sprite.PixelsPerUnit;
        var h = sprite.Height / sprite.PixelsPerUnit;
        var (x, y) = (-sprite.Pivot.X * w, -sprite.Pivot.Y * h);
        var (ux, uy) = Affine.UnitScale(a);
        var scale = MathF.Max(ux * w / sprite.Width, uy * h / sprite.Height);
        // The other garden pages, and anything else out of view, cost neither a texture nor a draw;
        // their rasters are made ready in the disk cache, in the background.
        if (!InView(a, x, y, w, h))
        {
            _svg.Later(sprite, scale);
            return;
        }
        var opacity = Opacity(renderer.SceneObject);
        if (opacity <= 0f) return;
        if (_svg.Get(sprite, scale) is not { } raster) return;
        var color = Colors.Premultiplied(renderer.Color, opacity);
        Affine.Draw(_list, raster.Texture, a, x, y, w, h, color);
    }

    /// <summary>Whether the local rectangle, mapped through <paramref name="a"/>, overlaps the current target.</summary>
    private bool InView(in Matrix3x2 a, float x, float y, float w, float h)
    {
        var p0 = Vector2.Transform(new Vector2(x, y), a);
        var p1 = Vector2.Transform(new Vector2(x + w, y), a);
        var p2 = Vector2.Transform(new Vector2(x, y + h), a);
        var p3 = Vector2.Transform(new Vector2(x + w, y + h), a);
        var min = Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3));
        var max = Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3));
        return max.X > 0f && max.Y > 0f && min.X < _targetWidth && min.Y < _targetHeight;
    }

    private void DrawParticles(ParticleEmitter emitter, in Matrix3x2 view)
    {
        var opacity = Opacity(emitter.SceneObject);
        var sprite = emitter.Sprite;
        var aspect = sprite is { Width: > 0 } ? sprite.Height / sprite.Width : 1f;
        var particles = emitter.Particles;
        for (var i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            var (size, alpha) = emitter.Look(p);
            if (size <= 0f || alpha <= 0f) continue;
            var a = Matrix3x2.CreateTranslation(p.Position.X, p.Position.Y) * view;
            var (ux, _) = Affine.UnitScale(a);
            var w = size;
            var h = size * aspect;
            var texture = _shapes.Disc;
            if (sprite is not null && _svg.Get(sprite, ux * w / sprite.Width) is { } raster) texture = raster.Texture;
            var color = Colors.Premultiplied(emitter.Color with { A = 1f }, alpha * opacity);
            Affine.Draw(_list, texture, a, -w / 2f, -h / 2f, w, h, color);
        }
    }

    /// <summary>The product of the opacity groups on the object and above it.</summary>
    private static float Opacity(SceneObject obj)
    {
        var alpha = 1f;
        for (var o = obj; o != null; o = o.Parent)
            if (o.GetComponent<OpacityGroup>() is { Enabled: true } g) alpha *= g.Alpha;
        return alpha;
    }

    private void DrawCanvases(CanvasMode mode, Camera? camera, Matrix3x2 view)
    {
        foreach (var canvas in _canvases)
        {
            var root = Outermost(canvas);
            if (root.Mode != mode) continue;
            if (mode == CanvasMode.CameraTexture && root.TargetCamera != camera) continue;
            if (mode == CanvasMode.World && GraphicRaycaster.CanvasCamera(root) != camera) continue;
            _ui.DrawCanvas(canvas, view, worldUnits: mode == CanvasMode.World);
        }
    }

    /// <summary>A canvas inside another is drawn in the outer one's space.</summary>
    private static Canvas Outermost(Canvas canvas)
    {
        var outer = canvas;
        for (var o = canvas.SceneObject.Parent; o != null; o = o.Parent)
            if (o.GetComponent<Canvas>() is { IsActiveAndEnabled: true } c) outer = c;
        return outer;
    }

    /// <summary>World units to target pixels through a camera, <paramref name="k"/> target pixels per camera pixel.</summary>
    private static Matrix3x2 CameraView(Camera camera, float k)
    {
        var centre = camera.Transform.Position;
        var size = camera.PixelSize;
        return Matrix3x2.CreateTranslation(-centre.X, -centre.Y)
            * Matrix3x2.CreateScale(camera.PixelsPerUnit)
            * Matrix3x2.CreateTranslation(size.X / 2f, size.Y / 2f)
            * TextureView(size.Y, k);
    }

    /// <summary>Pixels with the origin at the bottom-left, y up, to target pixels with y down.</summary>
    private static Matrix3x2 TextureView(float height, float k) =>
        Matrix3x2.CreateScale(k, -k) * Matrix3x2.CreateTranslation(0f, height * k);

    private RenderTarget2D Target(RenderTexture texture, float scale)
    {
        var width = Math.Clamp((int)MathF.Round(texture.Width * scale), 1, 4096);
        var height = Math.Clamp((int)MathF.Round(texture.Height * scale), 1, 4096);
        if (_targets.TryGetValue(texture, out var target) && target.Width == width && target.Height == height) return target;
        target?.Dispose();
        target = new RenderTarget2D(_device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        _targets[texture] = target;
        return target;
    }

    private RenderTarget2D? Target(RenderTexture texture) => _targets.GetValueOrDefault(texture);

    public void Dispose()
    {
        foreach (var t in _targets.Values) t.Dispose();
        _svg.Dispose();
        _emoji.Dispose();
        _layer.Dispose();
        _shapes.Dispose();
        _batch.Dispose();
        _scissored.Dispose();
    }
}
