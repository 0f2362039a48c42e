using Threadly.Desktop.Platform;

namespace Threadly.Desktop.Tests.Units;

public sealed class SafeUrlTests
{
    /// <summary>The feedback e-mail as the rate-us popup builds it: its escapes must reach the mail program unchanged.</summary>
    private const string Feedback = "mailto:feedback@threadly.org?subject=Deficiencies%20in%20Threadly&body=Hello%21%20Following%20is%20what%20is%20think%20can%20improve%20the%20game%20Threadly%0aSent%20from%20Android%2b%2f%c3%a9";

    [Theory]
    [InlineData("https://example.com/privacy", "https://example.com/privacy")]
    [InlineData("HTTPS://Example.com:443/a%20b?x=1#top", "https://example.com/a%20b?x=1#top")]
    [InlineData("mailto:hello@example.com?subject=Hi", "mailto:hello@example.com?subject=Hi")]
    [InlineData(Feedback, Feedback)]
    [InlineData("appstream://org.threadly.Threadly", "appstream://org.threadly.Threadly")]
    [InlineData("AppStream://org.threadly.Threadly", "appstream://org.threadly.Threadly")]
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
    [InlineData("appstream://org.example.Other", "this game's app identifier, org.threadly.Threadly")]
    [InlineData("appstream://org.threadly.threadly", "this game's app identifier")]

    // Hosts that read as one name and are another.
    [InlineData("https://exa\u200Bmple.com/", "outside printable ASCII (U+200B)")]
    [InlineData("https://ex\u0430mple.com/", "outside printable ASCII (U+0430)")]
    [InlineData("https://xn--exmple-cua.com/", "not a plain name")]
    [InlineData("https://ex%61mple.com/", "not an absolute address")]
    [InlineData("https://localhost/", "not a plain name")]
    [InlineData("https://-example.com/", "not a plain name")]
    [InlineData("https://user:secret@example.com/", "user name or password")]
    [InlineData("https://example.com@evil.org/", "user name or password")]
    [InlineData("https://evil.org\\@example.com/", "backslash")]
    [InlineData("https://example.com:99999/", "not an absolute address")]
    [InlineData("https://example.com/a b", "a space")]

    // Mail links that attach files, however the mail program decodes them, or carry more than the game writes.
    [InlineData("mailto:a@example.com?file=/etc/passwd", "attachments")]
    [InlineData("mailto:a@example.com?%2561ttach=x", "attachments")]
    [InlineData("mailto:a@example.com?subject=hi%26attach%3D%2Fetc%2Fpasswd", "attachments")]
    [InlineData("mailto:a@example.com?subject=hi&body=x;attachment=/etc/passwd", "attachments")]
    [InlineData("mailto:a@example.com?cc=b@example.com", "only a subject and a body, not 'cc'")]
    [InlineData("mailto:a@example.com,b@evil.org", "not an absolute address")]
    [InlineData("mailto:a@localhost", "one plain e-mail address")]
    [InlineData("mailto:?subject=x", "one plain e-mail address")]
    [InlineData("https://192.168.1.1/admin", "not a plain name")]
    [InlineData("https://127.1/", "not a plain name")]
    [InlineData("https://0x7f.0.0.1/", "not a plain name")]
    [InlineData("https://10.0.0.1:8080/", "not a plain name")]
    [InlineData("https://router.local/", "not a plain name")]
    [InlineData("https://localhost.example.com/", "not a plain name")]
    [InlineData("mailto:kid@127.0.0.1", "one plain e-mail address")]
    [InlineData("mailto:kid@printer.lan", "one plain e-mail address")]
    [InlineData("mailto:a@example.com?subject=hi%0d%0abcc:b@evil.org", "subject may not hold an encoded control character (U+000D)")]
    [InlineData("mailto:a@example.com?subject=hi%0abcc:b@evil.org", "subject may not hold an encoded control character (U+000A)")]
    [InlineData("mailto:a@example.com?subject=hi%250abcc", "subject may not hold an encoded control character (U+000A)")]
    [InlineData("mailto:a@example.com?body=a%0d%0abcc:x", "body may not hold an encoded control character (U+000D)")]
    [InlineData("mailto:a@example.com?body=a%00b", "body may not hold an encoded control character (U+0000)")]
    [InlineData("mailto:a@example.com?subject=a&subject=b", "one subject, not two")]
    [InlineData("mailto:a@example.com?body=a&subject=s&body=b", "one body, not two")]
    [InlineData("appstream:org.threadly.Threadly", "not appstream")]
    public void Anything_else_is_refused_with_a_reason(string url, string reason)
    {
        Assert.False(SafeUrl.TryAccept(url, out _, out var why));
        Assert.Contains(reason, why, StringComparison.Ordinal);
    }
}
