/*
 * Checks that SpriteLibrary takes a sprite's size, pivot and slice border from the root element of
 * its SVG file, and that bad input is reported through a callback and not thrown. Each test puts
 * its files into the temporary _folder before constructing the library, then looks sprites up by
 * file name without the extension. _errors collects the reports, and xUnit calls Dispose after
 * each test to remove the folder.
 */
using System.Numerics;
using Roundkin.Engine.Rendering;

namespace Roundkin.Engine.Tests.Rendering;

public sealed class SpriteLibraryTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("sprites").FullName;
    private readonly List<string> _errors = new();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private void Svg(string name, string rootAttributes) =>
        File.WriteAllText(Path.Combine(_folder, name + ".svg"), $"<svg xmlns=\"http://www.w3.org/2000/svg\" {rootAttributes}><circle r=\"4\"/></svg>");

    [Fact]
    public void Size_pivot_from_the_top_left_and_slice_come_from_the_root_element()
    {
        // The file measures the pivot from the top while Pivot counts from the bottom, so 0.75
        // becomes 1 - 0.75 = 0.25. The "px" suffix on a size is accepted.
        Svg("pet_body", "width=\"128\" height=\"96px\" data-pivot=\"0.5 0.75\" data-slice=\"12\"");
        Svg("cucumber", "width=\"60\" height=\"30\"");

        var sprites = new SpriteLibrary(_folder, _errors.Add);
        var body = sprites.Get("pet_body")!;

        Assert.Equal((128f, 96f), (body.Width, body.Height));
        Assert.Equal(new Vector2(0.5f, 0.25f), body.Pivot);
        Assert.Equal(12f, body.SliceBorder);
        // 60 by 30 pixels become 1 by 0.5 world units, that is 60 pixels a unit. Without
        // data-pivot the pivot is the centre.
        Assert.Equal(new Vector2(1f, 0.5f), sprites.Get("cucumber")!.WorldSize);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprites.Get("cucumber")!.Pivot);
        Assert.Empty(_errors);
    }

    /// <summary>
    /// The cases are XML that is never closed, a missing width, a width that is not a number, and a
    /// pivot with one number where two are needed.
    /// </summary>
    [Theory]
    [InlineData("<svg width=\"10\"")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" height=\"10\"/>")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"ten\" height=\"10\"/>")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\" data-pivot=\"0.5\"/>")]
    public void A_broken_file_is_reported_and_left_out_while_the_rest_load(string content)
    {
        File.WriteAllText(Path.Combine(_folder, "broken.svg"), content);
        Svg("heart", "width=\"40\" height=\"40\"");

        var sprites = new SpriteLibrary(_folder, _errors.Add);

        Assert.NotNull(sprites.Get("heart"));
        Assert.DoesNotContain(sprites.All, s => s.Name == "broken");
        Assert.Contains("broken.svg", Assert.Single(_errors));
    }

    [Fact]
    public void A_file_that_declares_outside_entities_loads_without_resolving_them()
    {
        // The entity names a file outside the folder and the body refers to it. The declaration
        // must not make the sprite count as broken, so its width is still read and nothing is
        // reported. The root here also has no namespace.
        File.WriteAllText(Path.Combine(_folder, "sneaky.svg"),
            "<!DOCTYPE svg [<!ENTITY x SYSTEM \"file:///etc/passwd\">]><svg width=\"10\" height=\"10\">&x;</svg>");

        var sprites = new SpriteLibrary(_folder, _errors.Add);

        Assert.Equal(10f, sprites.Get("sneaky")!.Width);
        Assert.Empty(_errors);
    }

    [Fact]
    public void A_missing_sprite_is_reported_once_and_a_missing_folder_once()
    {
        var sprites = new SpriteLibrary(_folder, _errors.Add);
        Assert.Null(sprites.Get("nothing"));
        Assert.Null(sprites.Get("nothing"));
        _ = new SpriteLibrary(Path.Combine(_folder, "gone"), _errors.Add);

        // Two lookups of the same missing name give one report, and constructing a library on a
        // missing folder gives the other. The order of the calls above fixes which is first.
        Assert.Equal(2, _errors.Count);
        Assert.Contains("'nothing'", _errors[0]);
        Assert.Contains("does not exist", _errors[1]);
    }
}
