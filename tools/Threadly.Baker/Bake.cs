using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using SkiaSharp;

namespace Threadly.Baker;

/// <summary>A canvas scale to bake at, and the folder its pages go to ("s067" for two thirds).</summary>
internal readonly record struct BakeScale(float Value, string Folder)
{
    public static BakeScale Of(float value) => new(value, "s" + ((int)MathF.Round(value * 100f)).ToString("000", CultureInfo.InvariantCulture));
}

/// <summary>
/// Bakes every drawing at every scale into pages, group by group (see <see cref="Sources"/>), on every core.
/// A group whose drawings and scale are what its pages were made from is left as it is. Each group's pages
/// and its list of what is where are written before the list that names them, and the scale's whole list
/// last, so a bake stopped half-way leaves nothing that a later one trusts by mistake.
/// </summary>
internal sealed class Bake(string assets, string output, IReadOnlyList<BakeScale> scales, int maxPageSide, Action<string> report)
{
    /// <summary>Changed whenever baking draws differently, so that every page is made again.</summary>
    public const string Version = "bake-1";

    /// <summary>The largest texture side GPUs take, for a backdrop's page of its own.</summary>
    public const int MaxTextureSide = 8192;

    private readonly ConcurrentDictionary<string, Lazy<SvgDrawing>> drawings = new(StringComparer.Ordinal);
    private int picturesDone;
    private int picturesToDo;

    public int GroupsBaked { get; private set; }

    public int GroupsKept { get; private set; }

    public int PicturesBaked => picturesDone;

    public void Run()
    {
        var sources = Sources.Find(assets);
        var groups = sources.GroupBy(s => s.Group, StringComparer.Ordinal).Select(g => g.ToList()).ToList();
        Directory.CreateDirectory(output);
        WriteIndex(sources);

        // Each drawing is read for its fingerprint once, whatever the number of scales.
        var prints = groups.ConvertAll(group => Sources.Fingerprint(group, Version));
        var work = new List<(BakeScale Scale, List<Source> Group, string Fingerprint)>();
        foreach (var scale in scales)
        {
            var folder = Path.Combine(output, scale.Folder);
            Directory.CreateDirectory(folder);
            for (var g = 0; g < groups.Count; g++)
            {
                var fingerprint = string.Create(CultureInfo.InvariantCulture, $"{prints[g]}@{scale.Value:R}");
                if (IsBaked(folder, groups[g][0].Group, fingerprint))
                {
                    GroupsKept++;
                    continue;
                }

                work.Add((scale, groups[g], fingerprint));
            }
        }

        picturesToDo = work.Sum(w => w.Group.Count);
        work.Sort((a, b) => Cost(b).CompareTo(Cost(a)));
        var failures = new ConcurrentBag<string>();
        Parallel.ForEach(work, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, item =>
        {
            try
            {
                BakeGroup(item.Scale, item.Group, item.Fingerprint);
            }
            catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException)
            {
                failures.Add($"{item.Group[0].Group} at {item.Scale.Value:0.###}: {e.Message}");
            }
        });

        foreach (var drawing in drawings.Values)
        {
            if (drawing.IsValueCreated)
            {
                drawing.Value.Dispose();
            }
        }

        if (!failures.IsEmpty)
        {
            throw new InvalidDataException(string.Join(Environment.NewLine, failures.Order(StringComparer.Ordinal)));
        }

        GroupsBaked = work.Count;
        foreach (var scale in scales)
        {
            WriteScaleList(scale, groups);
        }

        RemoveStale(groups);
    }

    private static double Cost((BakeScale Scale, List<Source> Group, string Fingerprint) item) =>
        item.Group.Sum(s => (double)s.Natural.X * s.Natural.Y) * item.Scale.Value * item.Scale.Value;

    private static bool IsBaked(string folder, string group, string fingerprint)
    {
        var list = Path.Combine(folder, group + ".tsv");
        if (!File.Exists(list))
        {
            return false;
        }

        using var reader = new StreamReader(list);
        return reader.ReadLine() == "fingerprint\t" + fingerprint;
    }

    /// <summary>Every drawing's natural size in canvas units, and the scales baked: what the program resolves names with.</summary>
    private void WriteIndex(List<Source> sources)
    {
        var text = new StringBuilder();
        text.Append("threadly-pictures\t1\n");
        foreach (var scale in scales)
        {
            text.Append(CultureInfo.InvariantCulture, $"scale\t{scale.Value:R}\t{scale.Folder}\n");
        }

        foreach (var source in sources.OrderBy(s => s.IsSprite).ThenBy(s => s.Name, StringComparer.Ordinal))
        {
            text.Append(CultureInfo.InvariantCulture, $"{(source.IsSprite ? "sprite" : "picture")}\t{source.Name}\t{source.Natural.X:R}\t{source.Natural.Y:R}\n");
        }

        WriteIfChanged(Path.Combine(output, "pictures.tsv"), text.ToString());
    }

    private void BakeGroup(BakeScale scale, List<Source> group, string fingerprint)
    {
        var trimmed = new List<Trimmed>(group.Count);
        foreach (var source in group)
        {
            var drawing = drawings.GetOrAdd(source.Path, path => new Lazy<SvgDrawing>(() => SvgDrawing.Parse(File.ReadAllBytes(path)))).Value;
            var width = Math.Max(1, (int)MathF.Round(source.Natural.X * scale.Value));
            var height = Math.Max(1, (int)MathF.Round(source.Natural.Y * scale.Value));
            using var bitmap = drawing.Render(width, height);
            trimmed.Add(Trimmed.Of(source, bitmap, trim: !source.Alone));
            Progress();
        }

        var placed = new (int Page, PixelRect Rect)[trimmed.Count];
        // A backdrop is a page of its own and may be larger than the shared pages, up to what GPUs take.
        var side = group[0].Alone ? MaxTextureSide : maxPageSide;
        var pageSizes = PagePacker.Pack(trimmed.ConvertAll(t => (t.Rect.Width, t.Rect.Height)), side, placed);
        var folder = Path.Combine(output, scale.Folder);
        var list = new StringBuilder();
        list.Append("fingerprint\t").Append(fingerprint).Append('\n');
        for (var page = 0; page < pageSizes.Count; page++)
        {
            var (w, h) = pageSizes[page];
            var image = new PageImage(w, h);
            for (var i = 0; i < trimmed.Count; i++)
            {
                if (placed[i].Page == page)
                {
                    image.Put(trimmed[i].Pixels, placed[i].Rect);
                    image.Extrude(placed[i].Rect);
                }
            }

            var file = $"{group[0].Group}-{page}.qoi";
            WriteAtomically(Path.Combine(folder, file), Qoi.Encode(image.Pixels, w, h));
            list.Append(CultureInfo.InvariantCulture, $"page\t{file}\t{w}\t{h}\n");
        }

        for (var i = 0; i < trimmed.Count; i++)
        {
            var t = trimmed[i];
            var r = placed[i].Rect;
            list.Append(CultureInfo.InvariantCulture, $"{(t.Source.IsSprite ? "sprite" : "picture")}\t{t.Source.Name}\t{placed[i].Page}\t{r.X}\t{r.Y}\t{r.Width}\t{r.Height}\t{t.FullWidth}\t{t.FullHeight}\t{t.Rect.X}\t{t.Rect.Y}\n");
        }

        WriteAtomically(Path.Combine(folder, group[0].Group + ".tsv"), Encoding.UTF8.GetBytes(list.ToString()));
    }

    /// <summary>One scale's list of pages and of where each drawing lies on them, put together from the groups' lists.</summary>
    private void WriteScaleList(BakeScale scale, List<List<Source>> groups)
    {
        var folder = Path.Combine(output, scale.Folder);
        var pages = new StringBuilder();
        var entries = new StringBuilder();
        var pageCount = 0;
        foreach (var group in groups)
        {
            var first = pageCount;
            foreach (var line in File.ReadLines(Path.Combine(folder, group[0].Group + ".tsv")))
            {
                var fields = line.Split('\t');
                switch (fields[0])
                {
                    case "page":
                        pages.Append(line).Append('\n');
                        pageCount++;
                        break;
                    case "picture" or "sprite":
                        fields[2] = (first + int.Parse(fields[2], CultureInfo.InvariantCulture)).ToString(CultureInfo.InvariantCulture);
                        entries.AppendJoin('\t', fields).Append('\n');
                        break;
                }
            }
        }

        WriteIfChanged(Path.Combine(folder, "pages.tsv"), $"threadly-pages\t1\t{scale.Value.ToString("R", CultureInfo.InvariantCulture)}\n{pages}{entries}");
    }

    /// <summary>Pages and folders of groups and scales that are baked no more.</summary>
    private void RemoveStale(List<List<Source>> groups)
    {
        var keep = scales.Select(s => s.Folder).ToHashSet(StringComparer.Ordinal);
        foreach (var folder in Directory.EnumerateDirectories(output, "s*"))
        {
            if (!keep.Contains(Path.GetFileName(folder)))
            {
                Directory.Delete(folder, recursive: true);
            }
        }

        var wanted = new HashSet<string>(StringComparer.Ordinal) { "pages.tsv" };
        foreach (var scale in scales)
        {
            var folder = Path.Combine(output, scale.Folder);
            foreach (var line in File.ReadLines(Path.Combine(folder, "pages.tsv")))
            {
                if (line.StartsWith("page\t", StringComparison.Ordinal))
                {
                    wanted.Add(line.Split('\t')[1]);
                }
            }

            foreach (var group in groups)
            {
                wanted.Add(group[0].Group + ".tsv");
            }

            foreach (var file in Directory.EnumerateFiles(folder))
            {
                if (!wanted.Contains(Path.GetFileName(file)))
                {
                    File.Delete(file);
                }
            }
        }
    }

    private void Progress()
    {
        var done = Interlocked.Increment(ref picturesDone);
        if (done % 16 == 0 || done == picturesToDo)
        {
            report($"{done}/{picturesToDo}");
        }
    }

    internal static void WriteAtomically(string path, byte[] bytes)
    {
        var temporary = path + ".part";
        File.WriteAllBytes(temporary, bytes);
        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>Leaves an unchanged file alone, so that what depends on it is not made again.</summary>
    private static void WriteIfChanged(string path, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
        {
            return;
        }

        WriteAtomically(path, bytes);
    }

    /// <summary>A drawing's pixels cut to what it covers (with a pixel of clear edge kept), and where that lies in its whole size.</summary>
    private sealed record Trimmed(Source Source, int FullWidth, int FullHeight, PixelRect Rect, byte[] Pixels)
    {
        public static Trimmed Of(Source source, SKBitmap bitmap, bool trim)
        {
            int w = bitmap.Width, h = bitmap.Height;
            var all = bitmap.GetPixelSpan();
            var rect = trim ? Covered(all, w, h) : new PixelRect(0, 0, w, h);
            var pixels = new byte[rect.Width * rect.Height * 4];
            for (var y = 0; y < rect.Height; y++)
            {
                all.Slice((((rect.Y + y) * w) + rect.X) * 4, rect.Width * 4).CopyTo(pixels.AsSpan(y * rect.Width * 4));
            }

            return new Trimmed(source, w, h, rect, pixels);
        }

        private static PixelRect Covered(ReadOnlySpan<byte> pixels, int w, int h)
        {
            int left = w, top = h, right = -1, bottom = -1;
            for (var y = 0; y < h; y++)
            {
                var row = pixels.Slice(y * w * 4, w * 4);
                for (var x = 0; x < w; x++)
                {
                    if (row[(x * 4) + 3] != 0)
                    {
                        left = Math.Min(left, x);
                        right = Math.Max(right, x);
                        top = Math.Min(top, y);
                        bottom = Math.Max(bottom, y);
                    }
                }
            }

            if (right < 0)
            {
                return new PixelRect(0, 0, 1, 1);
            }

            left = Math.Max(0, left - 1);
            top = Math.Max(0, top - 1);
            right = Math.Min(w - 1, right + 1);
            bottom = Math.Min(h - 1, bottom + 1);
            return new PixelRect(left, top, right - left + 1, bottom - top + 1);
        }
    }
}
