/*
 * Runs random scenes from a range of seeds in parallel and lists those that blew up, or follows
 * the energy of a single seed when --energy is given. The command's action checks the numbers,
 * then either hands over to Ledger or chooses the seeds, runs them and prints once all are done.
 * The exit code is 1 for numbers out of range and 0 after a finished run, whether or not a scene
 * blew up.
 */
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
var energy = new Option<int?>("--energy")
{
    Description =
        "Runs this seed alone and prints, frame by frame, the mechanical energy of the bodies joined to the one that "
        + "blew up (or to the fastest one) against the work of their motors.",
};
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
    energy,
};
command.SetAction(arguments =>
{
    var (first, seeds, length) = (arguments.GetValue(from), arguments.GetValue(count), arguments.GetValue(frames));
    if (first < 0 || seeds <= 0 || length <= 0 || arguments.GetValue(jobs) <= 0)
    {
        Console.Error.WriteLine("The seeds must not be negative, and the count, frames and jobs must be positive.");
        return 1;
    }
    // A single seed needs only the frame count; the kind and the number of jobs play no part.
    if (arguments.GetValue(energy) is { } seed)
        return Ledger(seed, length);
    // The kind of a seed's scene is its remainder by the number of kinds.
    var only = arguments.GetValue(kind);
    // With a kind given, the range is widened by the number of kinds, since any five seeds in a
    // row hold each kind once. From seed 7 with a count of 2 and Towers (kind 2), the range 7 to
    // 16 leaves 7 and 12. So the array has exactly as many entries as the count, which the loop
    // below relies on.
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
            // Each run writes only its own slot, so no lock is needed, and the results print in
            // seed order whichever thread ends first. The slots also keep the scenes in memory
            // until the summary.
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

// The ledger runs the scene a second time, from the start, for the body it now knows.
static int Ledger(int seed, int length)
{
    var first = new StressScene(seed);
    var blowUp = first.Run(length);
    var scene = new StressScene(seed);
    // If nothing blew up, the body to follow is the one that was fastest when the first run ended,
    // found again by its index.
    var body = blowUp is null ? scene.Space.Entities[Fastest(first)] : scene.Body(blowUp.Body);
    // The ledger must start before the second scene takes a step, because it measures the energy
    // it counts from at this moment.
    var ledger = EnergyLedger.Start(scene, body);
    Console.WriteLine(
        $"seed {seed}: {scene.Kind} on {scene.BroadPhaseName}, {scene.Stepping}, speed limit {(double)scene.SpeedLimit:F1}; "
            + $"{(blowUp is null ? "no blow-up" : $"at frame {blowUp.Step} {blowUp.Body} {blowUp.What}")}; "
            + $"the group holds {ledger.Group.Count} bodies"
    );
    Console.WriteLine(
        "frame  fastest (units/s)  energy change (J)  motor work (J)  solver's share (J)  outside contacts"
    );
    for (var i = 0; i < length; i++)
    {
        // The frame is recorded even when it ends in a blow-up, so the last entry exists and the
        // fatal frame is printed before the loop stops.
        var stop = ledger.Step();
        var f = ledger.Frames[^1];
        Console.WriteLine(
            $"{f.Frame, 5}  {f.Speed, 17:F2}  {f.Change, 17:F1}  {f.MotorWork, 14:F1}  {f.SolverWork, 18:F1}  {f.OutsideContacts, 16}"
        );
        if (stop is not null)
            break;
    }
    // The largest gain is a rise from the lowest point so far, while the figure at the end is net.
    // If the surplus over the motors' work goes 0, -50, 30, the first is 80 J and the second 30 J.
    var (gain, from, to) = ledger.LargestGain();
    var last = ledger.Frames[^1];
    Console.WriteLine(
        $"largest gain beyond the motors' work: {gain:F0} J, from frame {from} to {to}; at the end the group holds "
            + $"{last.Change - last.MotorWork:F0} J more than it started with and its motors gave"
    );
    return 0;

    // Both runs add the same bodies in the same order, so an index names the same body in each.
    static int Fastest(StressScene scene)
    {
        // Speeds are square roots and so not below zero; starting at -1 lets a dynamic body at
        // rest be chosen over the kinematic ground. On a tie the lower index stays.
        var (fastest, speed) = (0, -1.0);
        for (var i = 0; i < scene.Space.Entities.Count; i++)
        {
            var body = scene.Space.Entities[i];
            if (body.IsDynamic && StressScene.Speed(body) > speed)
                (fastest, speed) = (i, StressScene.Speed(body));
        }
        return fastest;
    }
}
