using System.Globalization;
using Threadly.Bench;
using Threadly.Bench.Window;

// Suites: engine, window [MONKEY-EVENTS CRASH-ROUNDS], monkey [EVENTS SEED], crash [ROUNDS], fuzz [INPUTS SEED FIRST-INPUT],
// playthrough [COUNT SEED EVENTS], all (the default: engine, the play-throughs, then window, whose line is the last). The modes below are this program's own children, started by the
// window suite: the bare window programs. The crash, fuzz and play-through harnesses live in tools/Threadly.Robustness.
switch (args)
{
    case [BarePrograms.StartupMode]:
        return BarePrograms.Startup();
    case [BarePrograms.WindowMode, var width, var height, var frames]:
        return BarePrograms.Window(Number(width), Number(height), Number(frames));
    case [BarePrograms.FramesMode, var framesFile, var width, var height, var font, var frames]:
        return BarePrograms.Frames(framesFile, Number(width), Number(height), font == "-" ? null : font, Number(frames));
}

var mode = args.Length > 0 ? args[0] : "all";
return mode switch
{
    "engine" => Suites.Engine(),
    "window" => WindowSuite.Run(monkeyEvents: Count(args, 1, 200_000), crashRounds: Count(args, 2, 1000)),
    "monkey" => MonkeySuite.Run(seed: Count(args, 2, 6), events: Count(args, 1, 200_000)),
    "crash" => Suites.Crash(Count(args, 1, 1000), Count(args, 2, 6)),
    "part" when args.Length > 1 => WindowSuite.RunPart(args[1]),
    "fuzz" => ServerCollector.RunAgainWithIt(args) ?? Suites.Fuzz(inputs: Count(args, 1, 1_000_000), seed: Count(args, 2, 1), first: Count(args, 3, 0)),
    "playthrough" => PlaythroughSuite.Run(playthroughs: Count(args, 1, 1000), seed: Count(args, 2, 1), events: Count(args, 3, 60)),
    "all" => Suites.Engine() | PlaythroughSuite.Run(1000, 1, 60) | WindowSuite.Run(monkeyEvents: 200_000, crashRounds: 1000),
    _ => Usage(),
};

static int Number(string text) => int.Parse(text, NumberStyles.None, CultureInfo.InvariantCulture);

static int Count(string[] args, int index, int fallback) =>
    args.Length > index ? int.Parse(args[index], NumberStyles.None, CultureInfo.InvariantCulture) : fallback;

static int Usage()
{
    Console.Error.WriteLine("usage: Threadly.Bench [engine|window|monkey|crash|fuzz|playthrough|all]");
    return 2;
}
