using System.CommandLine;
using System.Runtime;
using Kelvane.Benchmarks.Scenes;
using Kelvane.Containers.Threading;

// Each scene is built from the optional count on the command line.
var scenes = new Dictionary<string, Func<int?, IScene>>
{
    ["pyramid"] = _ => StackScenes.Pyramid(),
    ["pile"] = count => StackScenes.Pile(count ?? 1000),
    ["mixed"] = count => StackScenes.Mixed(count ?? 1000),
    ["crowd"] = count => new CrowdScene(count ?? 100),
    ["chains"] = count => ChainScene.Create(count ?? 60),
    ["everything"] = _ => new EverythingScene(),
    ["bounce"] = _ => new BounceScene(),
    ["quadtree"] = count => new QuadTreeScene(count ?? 2000),
    ["navmesh"] = count => new NavMeshScene(count ?? 2000),
};
foreach (var broadPhase in OutlierScene.BroadPhases)
{
    foreach (var outlier in OutlierScene.Outliers)
        scenes[$"outlier-{broadPhase}-{outlier}"] = count => new OutlierScene(broadPhase, outlier, count ?? 1000);
}

var scene = new Argument<string>("scene") { Description = "The scene to run." };
scene.AcceptOnlyFromAmong([.. scenes.Keys]);
var count = new Argument<int?>("count") { Description = "The size of the scene.", Arity = ArgumentArity.ZeroOrOne };
var steps = new Option<int>("--steps") { Description = "The steps to time.", DefaultValueFactory = _ => 300 };
var noWarmup = new Option<bool>("--no-warmup") { Description = "Skip the untimed runs before the timed one." };
var workers = new Option<int>("--workers")
{
    Description = "The threads of the space's parallel looper; 0 for none.",
    DefaultValueFactory = _ => 0,
};

var command = new RootCommand("Times a scene and prints its figures and state hash as one line of JSON.")
{
    scene,
    count,
    steps,
    noWarmup,
    workers,
};
command.SetAction(arguments =>
{
    if (arguments.GetValue(count) <= 0 || arguments.GetValue(steps) <= 0 || arguments.GetValue(workers) < 0)
    {
        Console.Error.WriteLine("The count and the number of steps must be positive, and workers not negative.");
        return 1;
    }
    var name = arguments.GetRequiredValue(scene);
    using var looper = new ParallelLooper();
    for (var i = 0; i < arguments.GetValue(workers); i++)
        looper.AddThread();
    Report Run()
    {
        var built = scenes[name](arguments.GetValue(count));
        if (looper.ThreadCount > 0 && built is SpaceScene spaceScene)
            spaceScene.Space.ParallelLooper = looper;
        return Report.Measure(name, built, arguments.GetValue(steps), allThreads: looper.ThreadCount > 0);
    }

    if (!arguments.GetValue(noWarmup))
        WarmUp(Run);
    Console.WriteLine(Run().ToJson());
    return 0;
});
return command.Parse(args).Invoke();

// The runtime compiles a hot method again, in stages and on a background thread, for some seconds after it first runs,
// and longer when the step's loops run on workers. So the scene runs untimed until one run leaves the compiler almost
// idle: the timed run then meets the code that a long match runs.
static void WarmUp(Func<Report> run)
{
    const int MaximumRuns = 10;
    const int SettledMethods = 50;
    for (var i = 0; i < MaximumRuns; i++)
    {
        var compiled = JitInfo.GetCompiledMethodCount();
        run();
        if (JitInfo.GetCompiledMethodCount() - compiled < SettledMethods)
            return;
    }
}
