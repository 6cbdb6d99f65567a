/*
 * Pins down how ConfigLoader reads JSON into a typed config and how it reports what it cannot
 * read. Parse takes the text and a file name to show in errors, Load takes a path, and both fail
 * with a ConfigException that carries the file.
 */
using Roomrise.Engine.Mathematics;
using Roomrise.Framework;
using Roomrise.Level;

namespace Roomrise.Game.Tests.Content;

public sealed class ConfigLoaderTests
{
    [Fact]
    public void Colours_and_types_read_as_content_writes_them()
    {
        var config = ConfigLoader.Parse<MapSettingConfig>(
            """{ "ColorMapElements": [ { "Color": "#FF8000", "ObjectType": "Chest04" }, { "Color": "#00000080" }, {} ] }""", "map.json");

        // Two hex digits per channel: FF is 255, 80 is 128. In the eight-digit form below, the
        // last pair is the alpha.
        Assert.Equal(Color.FromBytes(255, 128, 0), config.ColorMapElements[0].Color);
        Assert.Equal(Element.Type.Chest04, config.ColorMapElements[0].ObjectType);
        Assert.Equal(Color.FromBytes(0, 0, 0, 128), config.ColorMapElements[1].Color);
        // A row's defaults: opaque white asks for a doorway.
        Assert.Equal(new MapSettingConfig.ColorToType { Color = Color.White, ObjectType = Element.Type.Sill }, config.ColorMapElements[2]);
    }

    [Theory]
    [InlineData("""{ "ColorMapElements": [ { "Color": "orange" } ] }""", "ColorMapElements[0].Color", "not a colour")]
    [InlineData("""{ "ColorMapElements": [ { "ObjectType": "Chest9" } ] }""", "ColorMapElements[0].ObjectType", "")]
    [InlineData("""{ "ColorMapElements": [ { "Colour": "#FFFFFF" } ] }""", "ColorMapElements[0].Colour", "")]
    [InlineData("""{ "ColorMapElements": [ { "ObjectType": 3 } ] }""", "ColorMapElements[0].ObjectType", "")]
    public void A_bad_value_names_the_file_and_the_field(string json, string field, string reason)
    {
        // The field is a path with a zero-based row index. An unknown key such as "Colour" is
        // refused, not skipped, and an enum must be given by name, so 3 fails.
        var e = Assert.Throws<ConfigException>(() => ConfigLoader.Parse<MapSettingConfig>(json, "map.json"));
        Assert.Equal("map.json", e.File);
        Assert.Equal(field, e.Field);
        Assert.Contains(reason, e.Reason);
        Assert.StartsWith($"map.json: field '{field}':", e.Message);
    }

    [Fact]
    public void A_missing_file_is_named()
    {
        // The fresh GUID names a folder that was never created, so the file cannot exist.
        var path = Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"), "absent.json");
        var e = Assert.Throws<ConfigException>(() => ConfigLoader.Load<MapSettingConfig>(path));
        Assert.Equal(path, e.File);
    }
}
