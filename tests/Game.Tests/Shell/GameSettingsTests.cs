/*
 * Checks how GameSettings.Parse treats addresses in its JSON. A rateUrl with a control character,
 * a lone surrogate, another scheme, blank text or a number gives way to the default and is logged
 * as an error, while good http and https values are kept.
 */
using MakiKitchen.Engine.Services;
using MakiKitchen.Game;

namespace MakiKitchen.Game.Tests.Shell;

public class GameSettingsTests
{
    [Theory]
    [InlineData("{\"rateUrl\": \"http://127.0.0.1:8080/r\\n--help\"}")]
    [InlineData("{\"rateUrl\": \"http://127.0.0.1:8080/r\\u0007\"}")]
    [InlineData("{\"rateUrl\": \"http://127.0.0.1:8080/\\ud800\"}")]
    [InlineData("{\"rateUrl\": \"mailto:someone@127.0.0.1\"}")]
    [InlineData("{\"rateUrl\": \"file:///etc/passwd\"}")]
    [InlineData("{\"rateUrl\": \"  \"}")]
    [InlineData("{\"rateUrl\": 8080}")]
    public void An_address_the_opener_would_refuse_is_logged_and_the_default_used(string json)
    {
        var log = new MemoryLog();
        var settings = GameSettings.Parse(json, log);
        Assert.Equal(GameSettings.Defaults.RateUrl, settings.RateUrl);
        Assert.Equal(1, log.Count(LogLevel.Error, "rateUrl"));
    }

    [Fact]
    public void Good_addresses_are_kept()
    {
        // privacyUrl is left out of the JSON on purpose: a missing key takes its default without a
        // log entry, unlike a bad value.
        var log = new MemoryLog();
        var settings = GameSettings.Parse("{\"rateUrl\": \"https://127.0.0.1:9/rate?x=1\", \"moreUrl\": \"http://127.0.0.1/more\"}", log);
        Assert.Equal(("https://127.0.0.1:9/rate?x=1", "http://127.0.0.1/more", GameSettings.Defaults.PrivacyUrl),
            (settings.RateUrl, settings.MoreUrl, settings.PrivacyUrl));
        Assert.Empty(log.Entries);
    }
}
