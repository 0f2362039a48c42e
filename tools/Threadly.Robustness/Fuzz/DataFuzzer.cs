using System.Collections.Concurrent;
using Threadly.Engine.Data;
using Threadly.Engine.Storage;

namespace Threadly.Robustness.Fuzz;

/// <summary>What a fuzz run found: how many inputs, how many ended other than in the loader's own error, how many overstayed.</summary>
internal sealed record FuzzResult(int Inputs, int Unexpected, int Timeouts, IReadOnlyList<string> Examples)
{
    /// <summary>Scene inputs that loaded and ran, and those the loader refused with its error: a fuzzer whose inputs all fail to parse tests little.</summary>
    public int ScenesLoaded { get; init; }

    public int ScenesRefused { get; init; }

    /// <summary>Inputs that stood still past the limit on a busy machine and were run again alone.</summary>
    public int RunAgainAlone { get; init; }

    public int Lanes { get; init; }

    public bool Passed => Unexpected == 0 && Timeouts == 0;

    public override string ToString() => $"fuzz_inputs={Inputs} unexpected={Unexpected} timeouts={Timeouts}";
}

/// <summary>
/// Damaged scene files and preference files through the loading code the game itself runs: the shipped scene
/// with one of its files mutated, loaded into a headless host and run for a few frames; and a mutated
/// preference file opened, read and saved over. A scene may load or fail with its one
/// <see cref="SceneDataException"/>; preferences may load or start from the defaults with a warning. Any
/// other exception, or an input that takes longer than the limit, is a fault.
/// <para>
/// Input <c>i</c> of a run is made from its own seed, drawn from the run's seed and <c>i</c>, so a run gives the
/// same inputs however many lanes share it, and one input is replayed alone from its number. Lanes (one a core
/// by default) take inputs in turn, each in its own copy of the data. The limit is on an input's processor
/// time, so a busy machine does not make an input a timeout; one that stands still for three times the limit
/// without using it (waiting on something, or starved) is run again alone at the end and is a timeout only if it
/// overstays again.
/// </para>
/// </summary>
internal static class DataFuzzer
{
    private const int MaxExamples = 5;
    private const int MaxTimeoutsListed = 20;
    private static readonly TimeSpan WatchEvery = TimeSpan.FromMilliseconds(100);

    /// <param name="progress">Where a line goes at every tenth of the inputs done, if anywhere.</param>
    public static FuzzResult Run(string assetsRoot, int inputs, int seed, TimeSpan perInput, int lanes = 0, int first = 0, TextWriter? progress = null)
    {
        lanes = lanes > 0 ? lanes : Environment.ProcessorCount;
        var run = new FuzzRun(assetsRoot, seed, perInput, first, first + inputs) { Progress = progress };
        try
        {
            run.RunLanes(Math.Max(1, Math.Min(lanes, inputs)));
            run.RunAgainAlone();
        }
        finally
        {
            run.Dispose();
        }

        return run.Result(inputs, lanes);
    }

    /// <summary>The seed input <paramref name="index"/> of a run with <paramref name="seed"/> is made from.</summary>
    public static int InputSeed(int seed, int index)
    {
        // SplitMix64 of the two numbers: neighbouring inputs get unrelated streams.
        var z = ((ulong)(uint)seed << 32 | (uint)index) + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return (int)(z ^ (z >> 31));
    }

    /// <summary>A preference file as the game writes it, with every kind of value.</summary>
    private static byte[] ValidPreferences()
    {
        var file = new MemoryPreferenceFile();
        var store = new PreferenceStore(file);
        store.SetInt("ADS_ENABLED", 1);
        store.SetInt("GAME_RATED", 1);
        store.SetInt("screenShotNumber", 12);
        store.SetFloat("volume", 0.75f);
        store.SetString("name", "Ann\tMarie \\ 🧵");
        return System.Text.Encoding.UTF8.GetBytes(file.Contents!);
    }

    /// <summary>The shared state of one run: the inputs still to take, the counts, the faults found.</summary>
    private sealed class FuzzRun(string assetsRoot, int seed, TimeSpan perInput, int first, int end) : IDisposable
    {
        private readonly byte[] preferences = ValidPreferences();
        private readonly ConcurrentBag<FuzzWorkspace> workspaces = [];
        private readonly ConcurrentBag<(int Index, string Fault)> faults = [];
        private readonly ConcurrentQueue<int> stood = [];
        private readonly List<string> timeouts = [];
        private IReadOnlyList<string>? sceneFiles;
        private readonly int firstInput = first;
        private int next = first;
        private int unexpected;
        private int timeoutCount;
        private int loaded;
        private int refused;
        private int runAgain;

        private readonly long startedAt = System.Diagnostics.Stopwatch.GetTimestamp();
        private int reported;

        public TextWriter? Progress { get; init; }

        private TimeSpan StandStill => perInput * 3;

        /// <summary>Runs every input on <paramref name="count"/> lanes, watching them until all are done.</summary>
        public void RunLanes(int count) => Watch([.. Enumerable.Range(0, count).Select(_ => StartLane(alone: null))]);

        /// <summary>The inputs that stood still, each run alone: this time standing still is a timeout too.</summary>
        public void RunAgainAlone()
        {
            while (stood.TryDequeue(out var index))
            {
                Interlocked.Increment(ref runAgain);
                Watch([StartLane(alone: index)]);
            }
        }

        public FuzzResult Result(int inputs, int lanes)
        {
            var examples = faults.OrderBy(f => f.Index).Take(MaxExamples).Select(f => f.Fault);
            lock (timeouts)
            {
                return new FuzzResult(inputs, unexpected, timeoutCount, [.. timeouts.Order(StringComparer.Ordinal), .. examples])
                {
                    ScenesLoaded = loaded,
                    ScenesRefused = refused,
                    RunAgainAlone = runAgain,
                    Lanes = lanes,
                };
            }
        }

        private Lane StartLane(int? alone)
        {
            var lane = new Lane();
            var thread = new Thread(() => RunLane(lane, alone)) { IsBackground = true, Name = "fuzz lane" };
            thread.Start();
            lane.Started.Wait();
            return lane;
        }

        private void RunLane(Lane lane, int? alone)
        {
            lane.Clock = ThreadClock.OfCurrentThread();
            var work = new FuzzWorkspace(assetsRoot);
            workspaces.Add(work);
            Interlocked.CompareExchange(ref sceneFiles, work.SceneFiles, null);
            lane.Started.Set();
            try
            {
                while (true)
                {
                    var index = alone ?? Interlocked.Increment(ref next) - 1;
                    if (index >= end)
                    {
                        return;
                    }

                    lane.Begin(index, alone is not null);
                    var (file, outcome) = RunInput(work, index);
                    var used = lane.Used();
                    if (!lane.Finish())
                    {
                        // The watchdog gave up on this input and took it over; the lane it started goes on.
                        return;
                    }

                    if (used > perInput && lane.Clock.CountsProcessorTime)
                    {
                        TimedOut(index, file, used);
                    }
                    else if (used > perInput)
                    {
                        // Only the wall clock to go by: the machine may have been busy, so it gets its second run.
                        StoodStill(index, alone is not null, file, used);
                    }
                    else
                    {
                        Record(index, file, outcome);
                    }

                    if (alone is not null)
                    {
                        return;
                    }
                }
            }
            finally
            {
                lane.Done.Set();
            }
        }

        /// <summary>Waits for the lanes, giving up on an input that has used its limit or stands still, and starting a lane in its place.</summary>
        private void Watch(List<Lane> lanes)
        {
            while (lanes.Count > 0)
            {
                for (var i = lanes.Count - 1; i >= 0; i--)
                {
                    var lane = lanes[i];
                    if (lane.Done.IsSet)
                    {
                        lanes.RemoveAt(i);
                        continue;
                    }

                    if (lane.Current() is not { } running || running.Wall < perInput)
                    {
                        continue;
                    }

                    var overUsed = running.Used > perInput && lane.Clock.CountsProcessorTime;
                    if ((overUsed || running.Wall > StandStill) && lane.GiveUp())
                    {
                        var file = FileOf(running.Index);
                        if (overUsed)
                        {
                            TimedOut(running.Index, file, running.Used);
                        }
                        else
                        {
                            StoodStill(running.Index, running.Alone, file, running.Used);
                        }

                        // The stuck lane keeps its thread and its folder; the others' inputs go on in a new one.
                        lanes.RemoveAt(i);
                        if (!running.Alone)
                        {
                            lanes.Add(StartLane(alone: null));
                        }
                    }
                }

                ReportProgress();
                Thread.Sleep(WatchEvery);
            }
        }

        private void ReportProgress()
        {
            var done = Math.Min(Volatile.Read(ref next), end) - firstInput;
            var tenths = end == firstInput ? 10 : (int)(10L * done / (end - firstInput));
            if (Progress is not null && tenths > reported)
            {
                reported = tenths;
                Progress.WriteLine($"fuzz: {done} of {end - firstInput} inputs taken, {unexpected} unexpected, {timeoutCount} timeouts, {System.Diagnostics.Stopwatch.GetElapsedTime(startedAt).TotalSeconds:0} s");
            }
        }

        private (string File, string? Outcome) RunInput(FuzzWorkspace work, int index)
        {
            var file = FileOf(index);
            var scene = file != "preferences.txt";
            var input = new Mutator(InputSeed(seed, index)).Mutate(scene ? work.Original(file) : preferences);
            var outcome = scene ? work.LoadScene(file, input) : work.OpenPreferences(input);
            work.Restore(file);
            return (file, outcome);
        }

        /// <summary>One input in five is a preference file, the rest a scene file, each in turn.</summary>
        private string FileOf(int index) => index % 5 != 4 ? sceneFiles![index / 5 % sceneFiles.Count] : "preferences.txt";

        private void Record(int index, string file, string? outcome)
        {
            switch (outcome)
            {
                case null:
                    break;
                case FuzzWorkspace.Loaded:
                    Interlocked.Increment(ref loaded);
                    break;
                case FuzzWorkspace.Refused:
                    Interlocked.Increment(ref refused);
                    break;
                default:
                    Interlocked.Increment(ref unexpected);
                    faults.Add((index, $"input {index} ({file}) {Replay(index)}: {outcome}"));
                    break;
            }
        }

        private void TimedOut(int index, string file, TimeSpan used)
        {
            Interlocked.Increment(ref timeoutCount);
            lock (timeouts)
            {
                if (timeouts.Count < MaxTimeoutsListed)
                {
                    timeouts.Add($"timeout: input {index} ({file}) {Replay(index)}: {used.TotalSeconds:0.0} s of processor time, the limit is {perInput.TotalSeconds} s");
                }
            }
        }

        private void StoodStill(int index, bool alone, string file, TimeSpan used)
        {
            if (!alone)
            {
                stood.Enqueue(index);
                return;
            }

            Interlocked.Increment(ref timeoutCount);
            lock (timeouts)
            {
                if (timeouts.Count < MaxTimeoutsListed)
                {
                    timeouts.Add($"timeout: input {index} ({file}) {Replay(index)}: run alone, it stood still for {StandStill.TotalSeconds} s using {used.TotalSeconds:0.0} s of processor time");
                }
            }
        }

        private string Replay(int index) => $"of seed {seed} (input seed {InputSeed(seed, index)}; again alone: fuzz 1 {seed} {index})";

        public void Dispose()
        {
            foreach (var work in workspaces)
            {
                work.Dispose();
            }
        }
    }

    /// <summary>One lane's thread as the watchdog sees it: the input it is on, since when, and whether it was given up on.</summary>
    private sealed class Lane
    {
        private const int Idle = 0;
        private const int Running = 1;
        private const int GivenUp = 2;

        private readonly Lock gate = new();
        private int state;
        private int index;
        private bool alone;
        private long startedAt;
        private TimeSpan usedAtStart;

        public ManualResetEventSlim Started { get; } = new();

        public ManualResetEventSlim Done { get; } = new();

        public ThreadClock Clock { get; set; } = null!;

        public void Begin(int input, bool onItsOwn)
        {
            lock (gate)
            {
                index = input;
                alone = onItsOwn;
                usedAtStart = Clock.Now();
                startedAt = System.Diagnostics.Stopwatch.GetTimestamp();
                state = Running;
            }
        }

        /// <summary>Processor time the current input has used.</summary>
        public TimeSpan Used() => Clock.Now() - usedAtStart;

        /// <summary>False when the watchdog gave up on the input first.</summary>
        public bool Finish()
        {
            lock (gate)
            {
                if (state == GivenUp)
                {
                    return false;
                }

                state = Idle;
                return true;
            }
        }

        public bool GiveUp()
        {
            lock (gate)
            {
                if (state != Running)
                {
                    return false;
                }

                state = GivenUp;
                return true;
            }
        }

        public (int Index, bool Alone, TimeSpan Wall, TimeSpan Used)? Current()
        {
            lock (gate)
            {
                return state == Running ? (index, alone, System.Diagnostics.Stopwatch.GetElapsedTime(startedAt), Used()) : null;
            }
        }
    }
}
