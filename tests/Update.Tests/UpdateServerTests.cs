/*
 * Sends plain HTTP requests to the real update server and checks status codes, headers and bodies
 * without the client's updater in between. Each test publishes a small release into a fresh
 * UpdateWorld; the HTTP tests then start the server, and the last test calls the publisher alone.
 * Files are addressed by the MD5 of their content, and the published source directories sit beside
 * the server's root, which gives the path tests a real file to aim at.
 */
using System.Net;
using System.Net.Http.Headers;
using Orvane.Tools.Publish;

namespace Orvane.Update.Tests;

/// <summary>What the update server answers: lengths, tags, ranges, and nothing outside its root.</summary>
public sealed class UpdateServerTests
{
    [Fact]
    public async Task Files_come_with_length_and_tag_and_in_ranges()
    {
        await using var world = new UpdateWorld();
        var bytes = UpdateWorld.Noise(10_000, 7);
        world.Publish(new Dictionary<string, byte[]> { ["HotFix.dll"] = bytes });
        await world.StartServer();
        using var http = new HttpClient { BaseAddress = world.Server!.Address };
        var file = ReleaseLayout.FilePath(UpdateWorld.Md5(bytes));

        using var whole = await http.GetAsync(file);
        Assert.Equal(HttpStatusCode.OK, whole.StatusCode);
        Assert.Equal(10_000, whole.Content.Headers.ContentLength);
        var tag = whole.Headers.ETag ?? throw new Xunit.Sdk.XunitException("no ETag");
        Assert.Equal(bytes, await whole.Content.ReadAsByteArrayAsync());

        // An open-ended range from 9,000 of 10,000 bytes returns the last 1,000, offsets 9,000 to
        // 9,999.
        using var range = new HttpRequestMessage(HttpMethod.Get, file) { Headers = { Range = new RangeHeaderValue(9_000, null) } };
        using var tail = await http.SendAsync(range);
        Assert.Equal(HttpStatusCode.PartialContent, tail.StatusCode);
        Assert.Equal("bytes 9000-9999/10000", tail.Content.Headers.ContentRange?.ToString());
        Assert.Equal(bytes[9_000..], await tail.Content.ReadAsByteArrayAsync());

        // Sending back the tag from the first response must give 304 instead of the body.
        using var again = new HttpRequestMessage(HttpMethod.Get, file) { Headers = { IfNoneMatch = { tag } } };
        using var unchanged = await http.SendAsync(again);
        Assert.Equal(HttpStatusCode.NotModified, unchanged.StatusCode);

        using var record = await http.GetAsync(ReleaseLayout.VersionRecord);
        Assert.Contains("\"ResVersion\": 1", await record.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The first path is a digest that was not published. The other two aim at content1/HotFix.dll
    /// beside the root; the encoded slashes reach the server as they are, while the plain ".." is
    /// already resolved by Uri on the client.
    /// </summary>
    [Theory]
    [InlineData("files/0123456789abcdef0123456789abcdef")]
    [InlineData("files/..%2F..%2Fcontent1/HotFix.dll")]
    [InlineData("../content1/HotFix.dll")]
    public async Task Anything_not_published_under_the_root_is_not_found(string path)
    {
        await using var world = new UpdateWorld();
        world.Publish(new Dictionary<string, byte[]> { ["HotFix.dll"] = UpdateWorld.Noise(100, 8) });
        await world.StartServer();
        using var http = new HttpClient();

        using var response = await http.GetAsync(world.Server!.Address + path);
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Fact]
    public async Task A_release_is_never_published_over_an_existing_one()
    {
        await using var world = new UpdateWorld();
        world.Publish(new Dictionary<string, byte[]> { ["a.txt"] = UpdateWorld.Text("a") });
        // The world numbers its content directories from 1, so this is the one the first Publish
        // filled.
        var content = Path.Combine(world.Root, "content1");

        // Asks for version 1 explicitly, which the first release already holds, so the publisher
        // must throw.
        var error = Assert.Throws<InvalidOperationException>(() => ReleasePublisher.Publish(new PublishOptions { ContentDirectory = content, OutputDirectory = world.ServerRoot, ResVersion = 1 }));
        Assert.Contains("not newer than release 1", error.Message);
    }
}
