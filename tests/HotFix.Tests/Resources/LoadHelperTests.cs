/*
 * Pins that both calls return finished tasks and that the sound is null for either name, so
 * awaiting them does not suspend the caller.
 */
using HotFix_Orvane;

namespace Orvane.HotFix.Tests.Resources;

public sealed class LoadHelperTests
{
    [Theory]
    [InlineData("demo/click")]
    [InlineData("no/such/sound")]
    public async Task EntryPointsCompleteAtOnceWithNoClip(string name)
    {
        var start = LoadHelper.Initialize();
        var sound = LoadHelper.LoadSound(name);

        Assert.True(start.IsCompletedSuccessfully);
        Assert.True(sound.IsCompletedSuccessfully);
        Assert.Null(await sound);
    }
}
