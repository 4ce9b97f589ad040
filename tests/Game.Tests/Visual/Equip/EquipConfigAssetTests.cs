/*
 * Checks how an equipment set is read from its JSON. One test loads the knight set by address
 * through FigureStage, the other hands bad JSON and a local file reader straight to
 * EquipConfigAsset.Parse.
 */
using Pellam;

namespace Orvane.Game.Tests.Visual.Equip;

public sealed class EquipConfigAssetTests : IDisposable
{
    private readonly FigureStage _stage = new();

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void The_knight_set_names_its_pictures_after_the_slots_they_dress()
    {
        var knight = _stage.Knight();

        Assert.Equal("knight", knight.slot);
        Assert.Equal(["weapon", "head", "body"], knight.equips.Select(p => p.Name));
        // Compares sizes alone, so a rect as large as its texture passes whatever its origin is.
        Assert.All(knight.equips, p => Assert.Equal((p.Texture.Width, p.Texture.Height), (p.Rect.Width, p.Rect.Height)));
    }

    [Theory]
    [InlineData("[]", "must be a JSON object")]
    [InlineData("{ \"slot\": \"x\" }", "no \"equips\" array")]
    [InlineData("{ \"equips\": [ { \"name\": \"head\" } ] }", "equips[0] needs a \"file\"")]
    [InlineData("{ \"equips\": [ { \"file\": \"missing.png\" } ] }", "equips[0] picture 'missing.png'")]
    [InlineData("{ \"equips\": [ { \"file\": \"broken.png\" } ] }", "equips[0] picture 'broken.png'")]
    [InlineData("{ \"equips\": ", "is not valid JSON")]
    public void A_bad_set_is_refused_with_the_asset_and_entry_named(string json, string expected)
    {
        // Gives "broken.png" three bytes that are no picture and throws for any other name. Both
        // failures must reach the caller as InvalidDataException, because Assert.Throws accepts
        // that exact type and not FileNotFoundException.
        byte[] Read(string file) => file switch
        {
            "broken.png" => [1, 2, 3],
            _ => throw new FileNotFoundException($"Asset file not found: {file}", file),
        };

        var error = Assert.Throws<InvalidDataException>(() => EquipConfigAsset.Parse(json, "equip/bad", Read));
        Assert.Contains("'equip/bad'", error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }
}
