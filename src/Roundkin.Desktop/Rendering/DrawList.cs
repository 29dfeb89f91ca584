using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Roundkin.Desktop.Rendering;

/// <summary>
/// The quads of one picture, kept instead of drawn at once, so that the frame can be compared
/// with the one before and only what changed drawn again. Text draws into it too. The lists
/// are reused from frame to frame, so recording allocates nothing once warm.
/// </summary>
internal sealed class DrawList(GraphicsDevice device) : IFontStashRenderer
{
    // Room for a busy screen's quads and glyphs, so recording does not grow the lists mid-run.
    private List<DrawCommand> _commands = new(2048);
    private List<DrawCommand> _shown = new(2048);

    public GraphicsDevice GraphicsDevice => device;

    /// <summary>What has been recorded since the last <see cref="Clear"/>.</summary>
    public List<DrawCommand> Commands => _commands;

    /// <summary>What the frame target shows: the commands last kept.</summary>
    public List<DrawCommand> Shown => _shown;

    public void Clear() => _commands.Clear();

    /// <summary>The recorded commands become what the target shows.</summary>
    public void Keep() => (_shown, _commands) = (_commands, _shown);

    public void Draw(Texture2D texture, Vector2 position, Rectangle source, Color color, float rotation, Vector2 scale, SpriteEffects effects) =>
        _commands.Add(new DrawCommand(texture, position, source, color, rotation, scale, effects));

    // Glyphs, as the font library's own SpriteBatch renderer draws them.
    void IFontStashRenderer.Draw(Texture2D texture, Vector2 pos, Rectangle? src, Color color, float rotation, Vector2 scale, float depth) =>
        Draw(texture, pos, src ?? texture.Bounds, color, rotation, scale, SpriteEffects.None);

    /// <summary>
    /// Draws the commands, or only those that touch <paramref name="clip"/>; with
    /// <paramref name="marks"/>, only those marked (<paramref name="draw"/>) or only those not.
    /// </summary>
    public void Replay(SpriteBatch batch, Rectangle? clip, ReadOnlySpan<bool> marks, bool draw)
    {
        for (var i = 0; i < _commands.Count; i++)
        {
            if (marks.Length > 0 && marks[i] != draw) continue;
            var c = _commands[i];
            if (clip is { } r && !r.Intersects(c.Bounds())) continue;
            batch.Draw(c.Texture, c.Position, c.Source, c.Color, c.Rotation, Vector2.Zero, c.Scale, c.Effects, 0f);
        }
    }
}
