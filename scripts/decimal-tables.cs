// Writes the LFloat lookup tables: dotnet run scripts/decimal-tables.cs -- src/math/decimals/tables
// Peers must agree on every entry, so the output is committed and the tests pin its hashes.
#:property PublishAot=false

var segmentSizes = Enumerable.Range(1, 1001).Select(SegmentSize).ToArray();

Write("sin", Enumerable.Range(0, 7201).Select(i => Raw(Math.Sin(Math.Tau * i / 7200))));
Write("cos", Enumerable.Range(0, 7201).Select(i => Raw(Math.Cos(Math.Tau * i / 7200))));
Write("asin", Enumerable.Range(0, 4001).Select(i => Raw(Math.Asin(i / 2000.0 - 1))));
Write("acos", Enumerable.Range(0, 4001).Select(i => Raw(Math.Acos(i / 2000.0 - 1))));
Write("atan-sizes", segmentSizes);
Write(
    "atan",
    segmentSizes.SelectMany(
        (size, k) => Enumerable.Range(0, size).Select(j => Raw(Math.Atan(k + 1 + (double)j / size)))
    )
);
Write("coarse-sin", Enumerable.Range(0, 4096).Select(i => (int)Math.Round(Math.Sin(Math.Tau * i / 4096) * 1e4)));
Write("coarse-cos", Enumerable.Range(0, 4096).Select(i => (int)Math.Round(Math.Cos(Math.Tau * i / 4096) * 1e4)));

// One entry for each thousandth of a degree. Segment 22 is fixed at one entry fewer than that rule gives.
static int SegmentSize(int k) =>
    k == 22 ? 112 : Math.Max(1, (int)(double.RadiansToDegrees(Math.Atan(k + 1) - Math.Atan(k)) * 1000));

// The true value, truncated: rounding noise must not turn an exact half into 499999.
static int Raw(double value) => (int)Math.Round(value * 1e6, 8);

void Write(string name, IEnumerable<int> entries)
{
    using var writer = new BinaryWriter(File.Create(Path.Combine(args[0], name + ".bin")));
    foreach (var entry in entries)
        writer.Write(entry);
}
