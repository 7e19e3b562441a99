/*
 * Runs the pack server in process and talks to it over HTTP, checking its answers against the
 * game's catalogue, the files on its disk, or packs built in the test. Each test starts a server
 * of its own, with ranges switched off or another story folder where the case needs it, and
 * disposes it at the end. Ranged builds the partial requests that the range tests share.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using Darvolinek.Server.Api;
using Darvolinek.Shared;
using Darvolinek.Tests.Support;

namespace Darvolinek.Tests.Online.Download;

/// <summary>The back end as the content server: it makes the story's packs at start, byte for byte what the
/// game's catalogue lists, and serves them as a web server serves files.</summary>
public sealed class ContentServerTests
{
    private static readonly PackCatalogue Catalogue = PackCatalogue.Parse(File.ReadAllText(TestContent.PathOf("packs/packs.json")));

    [Fact]
    public async Task Every_pack_the_server_makes_has_the_size_and_hash_the_game_ships()
    {
        await using var server = await PackServer.StartAsync();
        using var http = new HttpClient { BaseAddress = server.Address };

        foreach (var pack in Catalogue.Packs)
        {
            var bytes = await http.GetByteArrayAsync(ContentApi.PATH + pack.Name);
            Assert.Equal(pack.Size, bytes.LongLength);
            // The string comparison is case-sensitive, so the digest is written in lower-case hex
            // to match the catalogue.
            Assert.Equal(pack.Sha256, Convert.ToHexStringLower(SHA256.HashData(bytes)));
        }
    }

    [Fact]
    public async Task Head_ranges_and_unknown_names_are_answered_as_a_file_server_answers_them()
    {
        await using var server = await PackServer.StartAsync();
        using var http = new HttpClient { BaseAddress = server.Address };
        var pack = Catalogue.Packs.First(p => !p.Shipped);
        var whole = await File.ReadAllBytesAsync(server.PackPath(pack.Name));

        using var head = await http.SendAsync(new HttpRequestMessage(HttpMethod.Head, ContentApi.PATH + pack.Name));
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        // A HEAD reply announces the full size though its body, checked below, is empty.
        Assert.Equal(pack.Size, head.Content.Headers.ContentLength);
        Assert.Equal(ContentApi.CONTENT_TYPE, head.Content.Headers.ContentType?.MediaType);
        Assert.Empty(await head.Content.ReadAsByteArrayAsync());

        using var tail = await Ranged(http, pack.Name, 1000);
        Assert.Equal(HttpStatusCode.PartialContent, tail.StatusCode);
        // Content-Range names the last byte inclusively, hence Size - 1: a 5000-byte pack asked
        // from 1000 would answer 1000-4999/5000 and carry 4000 bytes.
        Assert.Equal(new ContentRangeHeaderValue(1000, pack.Size - 1, pack.Size), tail.Content.Headers.ContentRange);
        Assert.Equal(whole[1000..], await tail.Content.ReadAsByteArrayAsync());

        // Offsets run from 0 to Size - 1, so a range starting at Size is the first that holds no
        // byte.
        using var past = await Ranged(http, pack.Name, pack.Size);
        Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, past.StatusCode);

        // The slash is percent-encoded so that the client does not collapse the dot segment before
        // sending, and the server itself has to refuse the name. The catalogue's file name is no
        // pack either.
        foreach (var name in new[] { "story_9_99", "..%2Fdarvolinek.db", "packs.json" })
            Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(ContentApi.PATH + name)).StatusCode);
    }

    [Fact]
    public async Task With_ranges_off_a_ranged_request_gets_the_whole_pack_with_200()
    {
        await using var server = await PackServer.StartAsync(ranges: false);
        using var http = new HttpClient { BaseAddress = server.Address };
        var pack = Catalogue.Packs.First(p => !p.Shipped);

        using var reply = await Ranged(http, pack.Name, 1000);

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        // The length shows that the offset of 1000 was ignored and the body starts at byte 0. A
        // client that appended this reply to a partial file would corrupt it, so the status has to
        // be 200, not 206.
        Assert.Equal(pack.Size, (await reply.Content.ReadAsByteArrayAsync()).LongLength);
    }

    [Fact]
    public async Task An_episode_whose_files_are_missing_is_left_out_and_the_rest_are_served()
    {
        var story = Directory.CreateTempSubdirectory("story-missing").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(story, "1"));
            File.WriteAllText(Path.Combine(story, "1", "01.txt"), "متن");
            File.Copy(TestContent.PathOf("story/1/01.ogg"), Path.Combine(story, "1", "01.ogg"));
            // Both episodes share one text; only level 1 names a clip that does not exist, so the
            // missing clip alone decides which pack is left out.
            File.WriteAllText(Path.Combine(story, "story.json"), """
                {"Characters":[{"Character":2,"Episodes":[
                  {"Level":1,"Text":"1/01.txt","Clip":"1/gone.ogg"},
                  {"Level":2,"Text":"1/01.txt","Clip":"1/01.ogg"}]}]}
                """);
            // Started only once the folder is complete, because the packs are made at start. Being
            // declared inside the try, the server is disposed before the finally block deletes its
            // folder.
            await using var server = await PackServer.StartAsync(storyFolder: story);
            using var http = new HttpClient { BaseAddress = server.Address };

            Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(ContentApi.PATH + "story_2_01")).StatusCode);
            var served = await http.GetByteArrayAsync(ContentApi.PATH + "story_2_02");
            // Episodes[1] is the level 2 entry, built from the same folder so the bytes can be
            // compared exactly.
            var expected = StoryPacks.MakeOne(story, 2, 2, StoryPacks.Read(Path.Combine(story, "story.json")).Characters[0].Episodes[1]);
            Assert.Equal(expected.Bytes, served);
        }
        finally
        {
            Directory.Delete(story, recursive: true);
        }
    }

    private static Task<HttpResponseMessage> Ranged(HttpClient http, string name, long from)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, ContentApi.PATH + name);
        // A null end leaves the range open: from 1000 this sends bytes=1000-, meaning everything
        // from that offset on.
        request.Headers.Range = new RangeHeaderValue(from, null);
        return http.SendAsync(request);
    }
}
