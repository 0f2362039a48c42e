using Threadly.Desktop.Platform;

namespace Threadly.Desktop.Tests.Units;

public sealed class SafeUrlTests
{
    /// <summary>The feedback e-mail as the rate-us popup builds it: its escapes must reach the mail program unchanged.</summary>
    private const string Feedback = "mailto:feedback@threadly.org?subject=Deficiencies%20in%20Threadly&body=Hello%21%20Following%20is%20what%20is%20think%20can%20improve%20the%20game%20Threadly%0aSent%20from%20Android%2b%2f%c3%a9";

    [Theory]
    [InlineData("https://example.com/privacy", "https://example.com/privacy")]
    [InlineData("HTTPS://Example.com/a b", "https://example.com/a%20b")]
    [InlineData("mailto:hello@example.com?subject=Hi", "mailto:hello@example.com?subject=Hi")]
    [InlineData(Feedback, Feedback)]
    [InlineData("appstream://org.threadly.Threadly", "appstream://org.threadly.Threadly")]
    [InlineData("AppStream://org.example.My_Game-2", "appstream://org.example.My_Game-2")]
    public void Https_mailto_and_appstream_addresses_are_handed_on_normalised(string url, string handedOn)
    {
        Assert.True(SafeUrl.TryAccept(url, out var accepted, out var reason), reason);
        Assert.Equal(handedOn, accepted);
    }

    [Theory]
    [InlineData("http://example.com", "not http")]
    [InlineData("file:///etc/passwd", "not file")]
    [InlineData("javascript:alert(1)", "not javascript")]
    [InlineData("ftp://example.com", "not ftp")]
    [InlineData("/usr/bin/xterm", "not file")]
    [InlineData("--help", "not an absolute address")]
    [InlineData("example.com", "not an absolute address")]
    [InlineData("https://example.com/\nrm -rf", "control character")]
    [InlineData("", "empty")]
    [InlineData("mailto:a@example.com?subject=Hi&attach=/etc/passwd", "attachments")]
    [InlineData("mailto:a@example.com?Attachment=%2Fetc%2Fpasswd", "attachments")]
    [InlineData("mailto:a@example.com?%61ttach=x", "attachments")]
    [InlineData("appstream://", "app identifier")]
    [InlineData("appstream://Threadly", "app identifier")]
    [InlineData("appstream://org.x/../../etc", "app identifier")]
    [InlineData("appstream://org.x;reboot", "app identifier")]
    [InlineData("appstream://org.-rf.x", "app identifier")]
    [InlineData("appstream:org.threadly.Threadly", "not appstream")]
    public void Anything_else_is_refused_with_a_reason(string url, string reason)
    {
        Assert.False(SafeUrl.TryAccept(url, out _, out var why));
        Assert.Contains(reason, why, StringComparison.Ordinal);
    }
}
