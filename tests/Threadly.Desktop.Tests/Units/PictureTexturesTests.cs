using Threadly.Desktop.Rendering;
using Threadly.Engine.Diagnostics;
using Threadly.Engine.Rendering;
using Threadly.Engine.Resources;

namespace Threadly.Desktop.Tests.Units;

/// <summary>What happens to pictures that cannot be drawn; drawing good ones needs a window (see the real-window tests).</summary>
public sealed class PictureTexturesTests : IDisposable
{
    private readonly string assets = Directory.CreateTempSubdirectory("threadly-assets-").FullName;

    [Theory]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10"><rect width="10" height="10" """)]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10"><path d="M 0 0 L q q q" fill="url(#nowhere)"/></svg><svg>""")]
    public void A_broken_picture_is_reported_once_and_draws_nothing(string svg)
    {
        Directory.CreateDirectory(Path.Combine(assets, "Pictures", "UI"));
        File.WriteAllText(Path.Combine(assets, "Pictures", "UI", "Broken.svg"), svg);
        var log = new Log();
        var resources = new FolderResources(assets, log);
        var id = resources.ResolvePicture("UI/Broken");
        using var pictures = new PictureTextures(resources, cache: null, log);
        DrawCommand[] frame = [new() { Kind = DrawKind.Picture, Resource = id, Size = new(10, 10), Color = Engine.Color.White, Fill = 1f, Clip = -1 }];

        for (var i = 0; i < 3; i++)
        {
            pictures.Prepare(frame, 1f, 1000, wait: true);
        }

        Assert.False(pictures.TryGet(id, out _, out _));
        Assert.Single(log.Snapshot(), e => e.Level == LogLevel.Warning && e.Message.StartsWith("cannot draw picture 'UI/Broken'", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Pictures_rendered_ahead_on_another_thread_are_finished_by_the_next_frame_and_not_rendered_again()
    {
        Directory.CreateDirectory(Path.Combine(assets, "Pictures", "UI"));
        File.WriteAllText(Path.Combine(assets, "Pictures", "UI", "Broken.svg"), """<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10"><rect """);
        var log = new Log();
        var resources = new FolderResources(assets, log);
        var id = resources.ResolvePicture("UI/Broken");
        using var pictures = new PictureTextures(resources, cache: null, log);
        DrawCommand[] frame = [new() { Kind = DrawKind.Picture, Resource = id, Size = new(10, 10), Color = Engine.Color.White, Fill = 1f, Clip = -1 }];

        await Task.Run(() => pictures.RenderAhead(frame, 1f));
        Assert.DoesNotContain(log.Snapshot(), e => e.Level == LogLevel.Warning);

        pictures.Prepare(frame, 1f, 1000, wait: true);
        pictures.Prepare(frame, 1f, 1000, wait: true);

        Assert.False(pictures.TryGet(id, out _, out _));
        Assert.Single(log.Snapshot(), e => e.Level == LogLevel.Warning && e.Message.StartsWith("cannot draw picture 'UI/Broken'", StringComparison.Ordinal));
        Assert.Single(log.Snapshot(), e => e.Message.StartsWith("pictures at scale 1: 1 rendered", StringComparison.Ordinal));
    }

    public void Dispose() => Directory.Delete(assets, recursive: true);
}
