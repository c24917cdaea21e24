using System.CommandLine;
using System.Diagnostics;
using Kelvane.Benchmarks.Stress;

var from = new Option<int>("--from") { Description = "The first seed.", DefaultValueFactory = _ => 0 };
var count = new Option<int>("--count") { Description = "The number of seeds.", DefaultValueFactory = _ => 300 };
var frames = new Option<int>("--frames")
{
    Description = "The steps, or frames of Update(dt), that each scene runs.",
    DefaultValueFactory = _ => 300,
};
var jobs = new Option<int>("--jobs")
{
    Description = "Scenes run at once, each on one thread of its own.",
    DefaultValueFactory = _ => 4,
};
var kind = new Option<StressKind?>("--kind") { Description = "Only the seeds of this kind of scene." };
var command = new RootCommand(
    "Builds random scenes of ordinary game content from a range of seeds, steps each on one thread, and prints those "
        + "that blew up."
)
{
    from,
    count,
    frames,
    jobs,
    kind,
};
command.SetAction(arguments =>
{
    var (first, seeds, length) = (arguments.GetValue(from), arguments.GetValue(count), arguments.GetValue(frames));
    if (first < 0 || seeds <= 0 || length <= 0 || arguments.GetValue(jobs) <= 0)
    {
        Console.Error.WriteLine("The seeds must not be negative, and the count, frames and jobs must be positive.");
        return 1;
    }
    // The kind of a seed's scene is its remainder by the number of kinds.
    var only = arguments.GetValue(kind);
    var chosen = Enumerable
        .Range(first, only is null ? seeds : seeds * StressScene.Kinds)
        .Where(seed => only is null || StressScene.KindOf(seed) == only)
        .ToArray();
    var clock = Stopwatch.StartNew();
    var results = new (StressScene Scene, BlowUp? BlowUp, double Seconds)[seeds];
    Parallel.For(
        0,
        seeds,
        new ParallelOptions { MaxDegreeOfParallelism = arguments.GetValue(jobs) },
        i =>
        {
            var started = Stopwatch.GetTimestamp();
            var scene = new StressScene(chosen[i]);
            var blowUp = scene.Run(length);
            results[i] = (scene, blowUp, Stopwatch.GetElapsedTime(started).TotalSeconds);
        }
    );
    var blownUp = 0;
    foreach (var (scene, blowUp, seconds) in results)
    {
        if (blowUp is null)
            continue;
        blownUp++;
        Console.WriteLine(
            $"seed {scene.Seed}: {scene.Kind} of {scene.Bodies} bodies on {scene.BroadPhaseName}, {scene.Stepping}: "
                + $"at frame {blowUp.Step} {blowUp.Body} {blowUp.What}"
        );
    }
    var bodies = results.Sum(result => result.Scene.Bodies);
    Console.WriteLine(
        $"{blownUp} of {seeds} scenes blew up (seeds {first} to {chosen[^1]}, {length} frames each, "
            + $"{bodies} bodies in all) in {clock.Elapsed.TotalSeconds:F0} s; the slowest scene took "
            + $"{results.Max(result => result.Seconds):F1} s"
    );
    return 0;
});
return command.Parse(args).Invoke();
