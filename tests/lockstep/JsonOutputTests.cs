/*
 * Pins the JSON and ToString output of the toolkit's records to a stored fixture, and checks that
 * JSON can be read back. Cases builds a fixed sequence of named values: the public records found
 * by reflection, then hand-made ones with awkward numbers and text. The first test compares that
 * sequence with the fixture line by line, and the second asks ToolkitJson for a description of
 * each toolkit type in it. The last test does not use Cases: it round-trips the messages of
 * SampleMessages through JsonUtil.
 */
using System.Net;
using System.Reflection;
using Kelvane.Lockstep.BehaviourTrees;
using Kelvane.Lockstep.Json;
using Kelvane.Lockstep.Memory;
using Kelvane.Lockstep.Messages;
using Kelvane.Lockstep.Serialization;
using Kelvane.Mathematics;
using Kelvane.Mathematics.Algebra;
using Kelvane.Mathematics.Decimals;

namespace Kelvane.Lockstep.Tests;

/// <summary>Stored files and peers read the toolkit's JSON: it keeps its bytes from release to release.</summary>
public class JsonOutputTests
{
    private static readonly string Fixture = Path.Combine(AppContext.BaseDirectory, "fixtures/json-output.txt");

    [Fact]
    public void Every_record_of_the_toolkit_is_written_as_before()
    {
        var expected = File.ReadAllLines(Fixture);
        // A line holds name, JSON and ToString, parted by tabs, so a changed ToString breaks the
        // fixture as much as changed JSON does.
        var actual = Cases().Select(c => $"{c.Name}\t{c.Value.ToJson()}\t{c.Value}").ToArray();
        // Without this check, cases beyond the end of the fixture would go unnoticed by the loop.
        Assert.Equal(expected.Length, actual.Length);
        for (var i = 0; i < expected.Length; i++)
            Assert.Equal(expected[i], actual[i]);
    }

    [Fact]
    public void Every_record_of_the_toolkit_is_described_without_reflection()
    {
        // The assembly filter drops the tuples and the dictionary, whose own types belong to the
        // runtime library.
        var undescribed = Cases()
            .Select(c => c.Value.GetType())
            .Where(t => t.Assembly == typeof(BaseFormater).Assembly)
            .Where(t => ToolkitJson.Default.GetTypeInfo(t) is null);
        Assert.Empty(undescribed);
    }

    [Fact]
    public void Every_message_reads_back_what_it_wrote()
    {
        var toObject = typeof(JsonUtil).GetMethod(nameof(JsonUtil.ToObject))!;
        foreach (var type in SampleMessages.All)
        {
            var text = SampleMessages.Make(type).ToJson();
            // The type is known at run time alone, so the generic method is closed over it here.
            // The null target fits a static method.
            var read = toObject.MakeGenericMethod(type).Invoke(null, [text])!;
            Assert.IsType(type, read);
            Assert.Equal(text, read.ToJson());
        }
    }

    private static IEnumerable<(string Name, object Value)> Cases()
    {
        // The ordinal sort makes the sequence independent of culture and reflection order. A new
        // public record needs its fixture line at its sorted place.
        var records = typeof(BaseFormater)
            .Assembly.GetTypes()
            .Where(t => t.IsPublic && !t.IsAbstract && !t.ContainsGenericParameters)
            .Where(t => t.IsAssignableTo(typeof(BaseFormater)) || t.IsAssignableTo(typeof(BaseRecyclable)))
            .OrderBy(t => t.FullName, StringComparer.Ordinal);
        foreach (var type in records)
        {
            // Messages get sample content, other records their default state. A record without a
            // parameterless constructor that is no message is skipped.
            if (type.IsSubclassOf(typeof(BaseMsg)))
                yield return (type.FullName!, SampleMessages.Make(type));
            else if (type.GetConstructor(Type.EmptyTypes) is not null)
                yield return (type.FullName!, Activator.CreateInstance(type)!);
        }

        var sequence = new BTActionSequence();
        sequence.AddChild(new BTActionLoop().SetLoopCount(3));
        sequence.SetPrecondition(new BTPreconditionNot(new BTConditionTrue()));
        var tree = BTFactory.CreateBtInfo(sequence);
        tree.Description = "a \"tree\" <é>";
        tree.Id = 7;
        yield return ("tree", tree);

        yield return (
            "decimals",
            (
                new LFloat(true, -1500000),
                new LVector2(true, 1, -2),
                new LVector3(true, 3, 4, long.MaxValue),
                new LQuaternion(1, 2, 3, 4),
                new LVector2Int(5, -6),
                new LVector3Int(7, 8, 9),
                new LMatrix33(new(true, 1, 2, 3), new(true, 4, 5, 6), new(true, 7, 8, 9))
            )
        );
        yield return (
            "binary",
            (
                new FixVector3(Fix64.FromRaw(1), Fix64.FromRaw(-2), Fix64.MaxValue),
                FixQuaternion.Identity,
                Matrix3x3.Identity,
                new FixVector2(Fix64.One, Fix64.FromRaw(1L << 31)),
                IPEndPoint.Parse("[::1]:80"),
                double.NaN,
                float.NegativeInfinity
            )
        );
        // Control characters, a backslash, a surrogate pair and U+2028 are where JSON encoders
        // differ in what they escape.
        yield return (
            "text",
            (new BTInfo { Description = "\u0001\n\t\\ 中文 😀 \u2028" }, new LFloat(true, long.MinValue))
        );
        yield return ("table", new Dictionary<string, string?> { ["1"] = "a/b\\c", ["2"] = null });
    }
}
