/*
 * Runs the ad endpoint over real HTTP. A test starts a loopback server on its own configuration,
 * posts JSON through the shared Post helper and reads back the status code and the body. The
 * theory checks what a network's settings make of an ad request. The fact goes one step further
 * and reports the ads it received to the impression path, so the ad_id of the first reply feeds
 * the second request.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Darvolinek.Server.Api;
using Darvolinek.Tests.Online;

namespace Darvolinek.Tests.Ads;

/// <summary>The back end's ad endpoint as any client sees it: what the operator's settings make of a request.</summary>
public class AdsApiTests
{
    private static readonly HttpClient Http = new();

    private static async Task<(HttpStatusCode Status, JsonObject? Body)> Post(LoopbackServer server, string path, JsonObject body)
    {
        using var reply = await Http.PostAsync(new Uri(server.Address, path), new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json"));
        var text = await reply.Content.ReadAsStringAsync();
        // An empty reply gives a null body, and so does JSON that is not an object. Text that is
        // not JSON throws here and fails the test.
        return (reply.StatusCode, text.Length > 0 ? JsonNode.Parse(text) as JsonObject : null);
    }

    private static JsonObject Request(string network = "tapsell", string format = "rewarded_video") =>
        new() { ["network"] = network, ["format"] = format, ["zone"] = "z", ["device"] = "d" };

    /// <summary>
    /// Having no ad is a normal answer: fill_rate 0 and mode no_fill both come back as 200.
    /// Settings hold for one network, so tapsell's no_fill leaves admob filling. An unknown mode
    /// still fills, while an unknown network or format is a 400.
    /// </summary>
    public static TheoryData<string, JsonObject, HttpStatusCode, string> Requests => new()
    {
        { """{"ads": {"tapsell": {"fill_rate": 0}}}""", Request(), HttpStatusCode.OK, "no_fill" },
        { """{"ads": {"tapsell": {"mode": "load_error"}}}""", Request(), HttpStatusCode.ServiceUnavailable, "error" },
        { """{"ads": {"tapsell": {"mode": "no_fill"}}}""", Request(), HttpStatusCode.OK, "no_fill" },
        { """{"ads": {"tapsell": {"mode": "no_fill"}}}""", Request("admob", "interstitial"), HttpStatusCode.OK, "fill" },
        { """{"ads": {"tapsell": {"mode": "bogus"}}}""", Request(), HttpStatusCode.OK, "fill" },
        { "{}", Request("facebook"), HttpStatusCode.BadRequest, "error" },
        { "{}", Request(format: "banner"), HttpStatusCode.BadRequest, "error" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task Each_network_answers_as_its_operator_settings_say(string configuration, JsonObject request, HttpStatusCode status, string answer)
    {
        await using var server = await LoopbackServer.StartAsync(configuration);
        var (got, body) = await Post(server, AdsApi.REQUEST_PATH, request);
        Assert.Equal(status, got);
        Assert.Equal(answer, (string?)body?["status"]);
    }

    [Fact]
    public async Task A_fill_describes_a_card_the_operator_may_fix_and_its_impression_is_refused_only_under_a_show_error()
    {
        // The 99 seconds are expected back cut to MAX_SECONDS. Under show_error admob still fills
        // the request, which is why there is an ad_id whose impression can fail.
        await using var server = await LoopbackServer.StartAsync("""{"ads": {"tapsell": {"seconds": 99, "card": "vaze"}, "admob": {"mode": "show_error"}}}""");
        var (_, video) = await Post(server, AdsApi.REQUEST_PATH, Request());
        Assert.Equal(AdsApi.MAX_SECONDS, (int)video!["seconds"]!);
        Assert.Equal("vaze", (string?)video["card"]);
        Assert.True((bool)video["rewarded"]!);
        Assert.Equal(0, (int)video["skip_after"]!);

        var (_, interstitial) = await Post(server, AdsApi.REQUEST_PATH, Request("admob", "interstitial"));
        Assert.False((bool)interstitial!["rewarded"]!);
        // The skip must come after the start and before the end: an ad of 10 seconds passes with 1
        // to 9.
        Assert.InRange((int)interstitial["skip_after"]!, 1, (int)interstitial["seconds"]! - 1);

        Assert.Equal(HttpStatusCode.OK, (await Post(server, AdsApi.IMPRESSION_PATH, new JsonObject { ["ad_id"] = (string?)video["ad_id"] })).Status);
        Assert.Equal(HttpStatusCode.InternalServerError,
            (await Post(server, AdsApi.IMPRESSION_PATH, new JsonObject { ["ad_id"] = (string?)interstitial["ad_id"] })).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await Post(server, AdsApi.IMPRESSION_PATH, new JsonObject { ["ad_id"] = "other-1" })).Status);
    }
}
