/*
 * Checks that Sprite.TryParse turns a configured name into a built-in shape, an icon or a texture
 * path, and that the factories reject arguments outside their range.
 */
using Roomrise.Engine.Ui;

namespace Roomrise.Engine.Tests.Ui;

public sealed class SpriteTests
{
    /// <summary>
    /// Case does not matter and a hyphen may split an icon's name, as "Arrow-Up" shows. Shapes and
    /// textures carry SpriteIcon.None.
    /// </summary>
    [Theory]
    [InlineData("coin", SpriteKind.Icon, SpriteIcon.Coin)]
    [InlineData("Arrow-Up", SpriteKind.Icon, SpriteIcon.ArrowUp)]
    [InlineData("rounded-rectangle", SpriteKind.RoundedRectangle, SpriteIcon.None)]
    [InlineData("ring", SpriteKind.Ring, SpriteIcon.None)]
    [InlineData("content/ui/knife.png", SpriteKind.Texture, SpriteIcon.None)]
    public void Configuration_names_built_in_sprites_and_image_files(string name, SpriteKind kind, SpriteIcon icon)
    {
        Assert.True(Sprite.TryParse(name, out var sprite));
        Assert.Equal(kind, sprite.Kind);
        Assert.Equal(icon, sprite.Icon);
        if (kind == SpriteKind.Texture) Assert.Equal(name, sprite.TexturePath);
    }

    [Fact]
    public void Unknown_names_and_out_of_range_shapes_are_refused()
    {
        // A name that is neither built in nor an image path gives false, whereas the factories
        // throw on bad arguments.
        Assert.False(Sprite.TryParse("sword", out _));
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Rounded(1.5f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.IconOf(SpriteIcon.None));
        Assert.Equal(Sprite.Coin, Sprite.IconOf(SpriteIcon.Coin));
    }
}
