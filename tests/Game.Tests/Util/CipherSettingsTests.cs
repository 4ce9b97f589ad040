/*
 * Checks how CipherConstants reads its two settings from text: a missing value selects a default,
 * and a malformed one raises an error that names the variable.
 */
using Orlux;

namespace Orvane.Game.Tests.Util;

public class CipherSettingsTests
{
    [Fact]
    public void UnsetVariablesGiveTheSharedDefaults()
    {
        Assert.Equal(31415926, CipherConstants.ReadKeyOffset(null));
        Assert.Equal("Orv@ne#7"u8.ToArray(), CipherConstants.ReadIv(""));
    }

    [Fact]
    public void VariablesOverrideTheDefaults()
    {
        // Spaces around the number are accepted.
        Assert.Equal(12345678, CipherConstants.ReadKeyOffset(" 12345678 "));
        Assert.Equal("abcdefgh"u8.ToArray(), CipherConstants.ReadIv("abcdefgh"));
    }

    /// <summary>
    /// The first text is not a number; the second is one, but exceeds the range of an int.
    /// </summary>
    [Theory]
    [InlineData("12ab")]
    [InlineData("99999999999")]
    public void AMalformedKeyOffsetIsRefusedNamingTheVariable(string text)
    {
        var error = Assert.Throws<InvalidOperationException>(() => CipherConstants.ReadKeyOffset(text));
        Assert.Contains(CipherConstants.DES_KEY_OFFSET_VARIABLE, error.Message);
    }

    /// <summary>
    /// These have five, nine and eight characters. The last has the right length and fails only
    /// because of its non-ASCII letter.
    /// </summary>
    [Theory]
    [InlineData("short")]
    [InlineData("nine char")]
    [InlineData("ünicode!")]
    public void AnIvThatIsNotEightAsciiCharactersIsRefused(string text)
    {
        var error = Assert.Throws<InvalidOperationException>(() => CipherConstants.ReadIv(text));
        Assert.Contains(CipherConstants.DES_IV_VARIABLE, error.Message);
    }
}
