using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kelvane.Benchmarks.Scenes;

/// <summary>The figures of one run.</summary>
internal sealed record Report(
    string Scene,
    int Bodies,
    double MsPerStep,
    long BytesPerStep,
    double? LowestY,
    double? HighestY,
    string Hash
)
{
    // Allocation is measured at the end, when lists and pools have reached their size.
    private const int WarmSteps = 100;

    /// <param name="allThreads">Whether allocations of other threads count too, such as those of workers.</param>
    public static Report Measure(string name, IScene scene, int steps, bool allThreads = false)
    {
        var warmSteps = Math.Min(steps, WarmSteps);
        var start = Stopwatch.GetTimestamp();
        Run(scene, steps - warmSteps);
        // All threads include the runtime's own, whose compiler may allocate now and then.
        long Allocated() =>
            allThreads ? GC.GetTotalAllocatedBytes(precise: true) : GC.GetAllocatedBytesForCurrentThread();
        var allocatedBefore = Allocated();
        Run(scene, warmSteps);
        var allocated = Allocated() - allocatedBefore;
        var elapsed = Stopwatch.GetElapsedTime(start);

        var heights = scene.Heights;
        var report = new Report(
            name,
            scene.Bodies,
            Math.Round(elapsed.TotalMilliseconds / steps, 3),
            // Rounded up, so that 0 means nothing at all.
            (allocated + warmSteps - 1) / warmSteps,
            heights is null ? null : Math.Round(heights.Value.Lowest, 4),
            heights is null ? null : Math.Round(heights.Value.Highest, 4),
            scene.Hash().ToString()
        );

        // A later run then finds the shared pools as a finished match leaves them.
        scene.Release();
        return report;
    }

    public string ToJson() => JsonSerializer.Serialize(this, ReportJson.Default.Report);

    private static void Run(IScene scene, int steps)
    {
        for (var i = 0; i < steps; i++)
            scene.Step();
    }
}

/// <summary>The report's JSON, described at build time so that a natively compiled run prints it too.</summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(Report))]
internal sealed partial class ReportJson : JsonSerializerContext;
