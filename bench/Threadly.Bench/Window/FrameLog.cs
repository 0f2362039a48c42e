using System.Globalization;

namespace Threadly.Bench.Window;

/// <summary>One frame of the game's frame log: its work and whole time, the screen on top and the scenario line under way.</summary>
internal readonly record struct LoggedFrame(double WorkMs, double FrameMs, int Screen, int Line);

/// <summary>A reading taken after a frame: all threads' allocated bytes and the process's processor time since its start.</summary>
internal readonly record struct LoggedMark(int Frame, long AllocatedBytes, double CpuMs, double WallMs);

/// <summary>The game's --frame-log file, read back, and the figures the suite takes from stretches of it.</summary>
internal sealed class FrameLog
{
    private FrameLog(List<LoggedFrame> frames, List<LoggedMark> marks)
    {
        Frames = frames;
        Marks = marks;
    }

    public IReadOnlyList<LoggedFrame> Frames { get; }

    public IReadOnlyList<LoggedMark> Marks { get; }

    public static FrameLog Read(string file)
    {
        var frames = new List<LoggedFrame>();
        var marks = new List<LoggedMark>();
        foreach (var line in File.ReadLines(file))
        {
            var f = line.Split(' ');
            double D(int i) => double.Parse(f[i], CultureInfo.InvariantCulture);
            if (f[0] == "f")
            {
                frames.Add(new LoggedFrame(D(1), D(2), (int)D(3), (int)D(4)));
            }
            else if (f[0] == "m")
            {
                marks.Add(new LoggedMark((int)D(1), long.Parse(f[2], CultureInfo.InvariantCulture), D(3), D(4)));
            }
        }

        return new FrameLog(frames, marks);
    }

    /// <summary>The frames on <paramref name="screen"/>, leaving out the first <paramref name="settle"/> after each time it came on top.</summary>
    public List<int> OnScreen(int screen, int settle)
    {
        var picked = new List<int>();
        var since = 0;
        for (var i = 0; i < Frames.Count; i++)
        {
            since = i > 0 && Frames[i - 1].Screen == Frames[i].Screen ? since + 1 : 0;
            if (Frames[i].Screen == screen && since >= settle)
            {
                picked.Add(i);
            }
        }

        return picked;
    }

    /// <summary>The frames that ran while the scenario was on lines <paramref name="first"/> to <paramref name="last"/>.</summary>
    public List<int> OnLines(int first, int last)
    {
        var picked = new List<int>();
        for (var i = 0; i < Frames.Count; i++)
        {
            if (Frames[i].Line >= first && Frames[i].Line <= last)
            {
                picked.Add(i);
            }
        }

        return picked;
    }

    public double Percentile(IReadOnlyList<int> frames, double percentile, bool work = false) =>
        frames.Count == 0 ? 0 : BarePrograms.Percentile([.. frames.Select(i => work ? Frames[i].WorkMs : Frames[i].FrameMs)], percentile);

    /// <summary>
    /// Bytes all threads allocated per frame over the longest unbroken run of <paramref name="frames"/>, between
    /// the first and the last reading inside it; null when the run holds fewer than two readings.
    /// </summary>
    public double? BytesPerFrame(IReadOnlyList<int> frames)
    {
        if (Longest(frames) is not var (start, end) || Inside(start, end) is not var (a, b))
        {
            return null;
        }

        return (double)(b.AllocatedBytes - a.AllocatedBytes) / (b.Frame - a.Frame);
    }

    /// <summary>Processor seconds the process used per second of the wall clock over the last <paramref name="seconds"/> of the run.</summary>
    public double CpuPerSecond(double seconds)
    {
        var last = Marks[^1];
        var first = Marks.Last(m => m.WallMs <= last.WallMs - (seconds * 1000)) ;
        return (last.CpuMs - first.CpuMs) / (last.WallMs - first.WallMs);
    }

    private static (int Start, int End)? Longest(IReadOnlyList<int> frames)
    {
        (int, int)? best = null;
        var runStart = 0;
        for (var i = 1; i <= frames.Count; i++)
        {
            if (i == frames.Count || frames[i] != frames[i - 1] + 1)
            {
                if (frames.Count > 0 && (best is null || frames[i - 1] - frames[runStart] > best.Value.Item2 - best.Value.Item1))
                {
                    best = (frames[runStart], frames[i - 1]);
                }

                runStart = i;
            }
        }

        return best;
    }

    private (LoggedMark First, LoggedMark Last)? Inside(int start, int end)
    {
        var inside = Marks.Where(m => m.Frame >= start && m.Frame <= end).ToList();
        return inside.Count >= 2 ? (inside[0], inside[^1]) : null;
    }
}
