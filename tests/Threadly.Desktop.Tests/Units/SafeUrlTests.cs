using Threadly.Desktop.Platform;

namespace Threadly.Desktop.Tests.Units;

public sealed class SafeUrlTests
{
    [Theory]
    [InlineData("https://example.com/privacy", "https://example.com/privacy")]
    [InlineData("HTTPS://Example.com/a b", "https://example.com/a%20b")]
    [InlineData("mailto:hello@example.com?subject=Hi", "mailto:hello@example.com?subject=Hi")]
    public void Https_and_mailto_addresses_are_handed_on_normalised(string url, string handedOn)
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
    public void Anything_else_is_refused_with_a_reason(string url, string reason)
    {
        Assert.False(SafeUrl.TryAccept(url, out _, out var why));
        Assert.Contains(reason, why, StringComparison.Ordinal);
    }
}
