using CsCheck;
using Kelvane.Lockstep.BehaviourTrees;
using Kelvane.Lockstep.Memory;
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Tests;

/// <summary>
/// In a trace "a+" enters leaf a, "a" executes it, "a-1" exits it with status 1, and "=0" ends a tick.
/// </summary>
[Collection(ProcessWide.Name)]
public class BehaviourTreeTests
{
    private static readonly Type[] BuiltIn =
    [
        .. typeof(BTNode).Assembly.GetTypes().Where(t => t.IsDefined(typeof(BuildInNodeAttribute), false)),
    ];

    [Fact]
    public void A_leaf_exits_once_for_each_entry()
    {
        using var agent = new Agent(new Leaf('a', 0, 50, 100));
        agent.Abandon();
        Assert.Equal("a+ a =0 a =50 a a-100 =100 a+ a =0", agent.Run(4));
        Assert.Equal("a-2", agent.Abandon());
        Assert.Equal("", agent.Abandon());
    }

    [Theory]
    [InlineData(false, "a+ a a-1 =0 b+ b b--3 =-3 a+ a a-1 =0 b+ b b--3 =-3")]
    [InlineData(true, "a+ a a-1 =0 b+ b b--3 =0 c+ c c-101 =101 a+ a a-1 =0")]
    public void A_sequence_runs_one_child_a_tick(bool continueAfterError, string trace)
    {
        var sequence = new BTActionSequence().SetContinueIfErrorOccors(continueAfterError);
        using var agent = new Agent(sequence, new Leaf('a', 1), new Leaf('b', -3), new Leaf('c', 101));
        Assert.Equal(trace, agent.Run(4));
    }

    [Theory]
    [InlineData(typeof(BTActionPrioritizedSelector), "b-2 a+ a a-1 =1 a+ a a-1 =1")]
    [InlineData(typeof(BTActionNonPrioritizedSelector), "b =0 b =0")]
    public void Only_a_prioritized_selector_returns_to_an_earlier_child(Type selector, string trace)
    {
        var gate = new Gate();
        var root = (BTAction)Activator.CreateInstance(selector)!;
        using var agent = new Agent(root, new Leaf('a', 1).SetPrecondition(gate), new Leaf('b', 0));
        Assert.Equal("b+ b =0", agent.Run(1));
        gate.IsOpen = true;
        Assert.Equal(trace, agent.Run(2));
        Assert.IsType(root.DataType!, Assert.Single(root.GetRuntimeData(agent)!));
    }

    [Fact]
    public void A_completed_loop_stays_blocked_until_it_is_transitioned()
    {
        using var agent = new Agent(new BTActionLoop().SetLoopCount(2), new Leaf('a', 100));
        Assert.Equal("a+ a a-100 =0 a+ a a-100 =100 blocked", agent.Run(3));
        agent.Abandon();
        Assert.Equal("a+ a a-100 =0", agent.Run(1));
    }

    [Theory]
    [InlineData(ECHILDREN_RELATIONSHIP.OR, -1, "a+ a a--1 b+ b =1 a+ a a--1 b b-1 =1")]
    [InlineData(ECHILDREN_RELATIONSHIP.AND, -1, "a+ a a--1 b+ b =0 b b-1 =1")]
    [InlineData(ECHILDREN_RELATIONSHIP.AND, 300, "a+ a a-300 b+ b =0 a+ a a-300 b b-1 =1")]
    public void A_parallel_finishes_with_any_child_or_all(ECHILDREN_RELATIONSHIP running, int status, string trace)
    {
        var parallel = new BTActionParallel().SetRunningStatusRelationship(running);
        using var agent = new Agent(parallel, new Leaf('a', status), new Leaf('b', 0, 1));
        Assert.Equal(trace, agent.Run(2));
    }

    [Theory]
    [InlineData(ECHILDREN_RELATIONSHIP.AND, "blocked", "")]
    [InlineData(ECHILDREN_RELATIONSHIP.OR, "b+ b =0", "b-2")]
    public void A_parallel_starts_with_all_children_or_any(ECHILDREN_RELATIONSHIP evaluation, string trace, string exit)
    {
        var parallel = new BTActionParallel().SetEvaluationRelationship(evaluation);
        using var agent = new Agent(parallel, new Leaf('a', 0).SetPrecondition(new Gate()), new Leaf('b', 0));
        Assert.Equal((trace, exit), (agent.Run(1), agent.Abandon()));

        using var crowded = new Agent(new BTActionParallel(), [.. Enumerable.Range(0, 17).Select(_ => new Leaf())]);
        Assert.Throws<ArgumentOutOfRangeException>("Array index out of range", () => crowded.Run(1));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Preconditions_combine_and_stop_early(bool a, bool b)
    {
        using var data = new BTWorkingData();
        var (left, right) = (new Gate { IsOpen = a }, new Gate { IsOpen = b });
        Assert.Equal(!a, new BTPreconditionNot(left).IsTrue(data));
        Assert.Equal(a && b, new BTPreconditionAnd(left, right).IsTrue(data));
        Assert.Equal(a || b, new BTPreconditionOr(left, right).IsTrue(data));
        Assert.Equal(a ^ b, new BTPreconditionXor(left, right).IsTrue(data));
        Assert.Equal(2, right.TimesAsked);
    }

    [Fact]
    public void Children_are_edited_within_the_nodes_limit()
    {
        using var log = new LogCapture();
        BTNode a = new Leaf('a'),
            b = new Leaf('b'),
            c = new Leaf('c'),
            parent = new BTComposite(-1);
        parent.AddChild(a).InsertChild(a, b, back: true);
        parent.InsertChild(c, c, back: false);
        parent.ReplaceChild(a, b);
        parent.RemoveChild(b);
        Assert.Equal([c, b], parent.GetChildren());
        Assert.True(parent.IsCanAddNode());

        Assert.Equal(1, new BTActionLoop().AddChild(a).AddChild(b).GetChildCount());
        Assert.Equal(["**BT** exceeding child count"], log.Errors);
    }

    [Fact]
    public void A_file_loads_with_room_for_its_preconditions_and_saves_unchanged()
    {
        var file = Hex.Bytes("01000000 00000000 0A00 01 0400 00 02 0100 00 00 0800 00 00 01 6400 00 00");
        var info = BTInfo.Deserialize(file, Create);
        Assert.Equal([0, 4, 4, 4, 36], info.Offsets);
        Assert.Equal((1, 44, 2), (info.Id, info.MemSize, info.RootNode.GetTotalNodeCount()));
        Assert.Equal(file, info.ToBytes());
        Assert.Contains("\"MemSize\":44", info.ToString());
    }

    [Fact]
    public void A_cloned_tree_with_cloned_data_continues_like_the_original()
    {
        using var agent = new Agent(new BTActionSequence(), new Leaf('a', 1), new Leaf('b', 0, 0, 1), new Leaf('c', 1));
        agent.Run(3);
        using var copy = agent.Clone();
        var root = agent.Info.GetClone(Create).RootNode;
        Assert.NotSame(agent.Info.RootNode, root);
        Assert.Equal("b b-1 =0 c+ c c-1 =1", agent.Run(2));
        Assert.Equal([0, 1], [Tick(root, copy), Tick(root, copy)]);
    }

    [Fact]
    public void Running_a_tree_allocates_nothing()
    {
        var root = new BTActionNonPrioritizedSelector();
        var loop = new BTActionLoop().AddChild(new BTActionSequence().AddChild(new Leaf('a', 0, 1)));
        root.AddChild(new BTActionParallel().SetPrecondition(new BTPreconditionNot(new Gate())).AddChild(loop));
        var info = BTFactory.CreateBtInfo(root);
        using var data = new BTWorkingData();
        data.Init(info.Offsets, info.MemSize);
        Tick(root, data);

        // Now and then something outside the tree allocates a few bytes once on this thread, under load; an allocation
        // of the tree's own would show in every round.
        var least = long.MaxValue;
        for (var round = 0; round < 5; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 2_000; i++)
                Tick(root, data);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        Assert.True(data.HasVisitedInfos[^1]);
    }

    [Fact]
    public void A_tree_that_cannot_be_stored_or_loaded_fails_with_an_error()
    {
        using var log = new LogCapture();
        Assert.Throws<InvalidDataException>(() => Load("6300 00 00"));
        Assert.Equal(["99"], log.Errors);
        Assert.Throws<InvalidDataException>(() => Load("0100 00 00"));
        Assert.Throws<InvalidDataException>(() => Load(string.Concat(Enumerable.Repeat("0A00 01", 100_000))));
        Assert.Equal(1000, Load(string.Concat(Enumerable.Repeat("0A00 00 01", 999)) + "6400 00 00").Offsets.Length);

        using var wide = new Agent(new BTActionSequence(), [.. Enumerable.Range(0, 256).Select(_ => new Leaf())]);
        Assert.Throws<ArgumentOutOfRangeException>(wide.Info.ToBytes);
    }

    [Fact]
    public void Any_tree_that_loads_stays_inside_its_block()
    {
        using var log = new LogCapture();
        var node = Gen.Recursive<string>(
            (depth, child) =>
                Gen.Select(
                    Gen.Int[0, 11].Select(id => id == 11 ? 100 : id),
                    child.Array[0, depth < 3 ? 1 : 0],
                    child.Array[0, depth < 3 ? 3 : 0],
                    (id, guard, children) =>
                        $"{id:X2}00 {guard.Length:X2}{string.Concat(guard)} {children.Length:X2}{string.Concat(children)}"
                )
        );
        node.Sample(
            hex =>
            {
                var info = Load("0A00 00 01" + hex);
                var nodes = new List<BTNode>();
                info.RootNode.Flatten(nodes);
                Assert.All(nodes, n => Assert.InRange(info.Offsets[n.UniqueKey] + n.MemSize, 0, info.MemSize));

                using var data = new BTWorkingData();
                data.Init(info.Offsets, info.MemSize);
                var error = Record.Exception(() => Tick(info.RootNode, data));
                Assert.True(error is null or InvalidCastException or InvalidOperationException, error?.ToString());
            },
            iter: 500,
            threads: 1
        );
    }

    [Fact]
    public void Working_data_cannot_be_used_without_a_fitting_block()
    {
        var (data, leaf) = (new BTWorkingData(), new Leaf());
        data.Dispose();
        Assert.Throws<InvalidOperationException>(data.Clone);
        data.Init([0], 4);
        Assert.Throws<NativeHelper.BufferSizeMissMatchException>(() => leaf.Update(data));
        data.Init([0], leaf.MemSize);
        Assert.Equal(1, leaf.Update(data));
        data.Dispose();
        data.Dispose();
        Assert.Throws<InvalidOperationException>(() => leaf.Update(data));
    }

    private static BTInfo Load(string nodes) => BTInfo.Deserialize(Hex.Bytes("00000000 00000000" + nodes), Create);

    private static BTNode? Create(short id) =>
        id switch
        {
            100 => new PlainLeaf(),
            101 => new Leaf(),
            _ => BuiltIn.Select(t => (BTNode)Activator.CreateInstance(t)!).SingleOrDefault(n => n.NodeId == id),
        };

    private static int? Tick(BTAction root, BTWorkingData data) => root.Evaluate(data) ? root.Update(data) : null;

    private sealed class Agent : BTWorkingData
    {
        public readonly List<string> Trace = [];
        public readonly BTInfo Info;

        public Agent(BTAction root, params BTNode[] children)
        {
            Array.ForEach(children, child => root.AddChild(child));
            Info = BTFactory.CreateBtInfo(root);
            Init(Info.Offsets, Info.MemSize);
        }

        public string Run(int ticks)
        {
            Trace.Clear();
            while (ticks-- > 0)
                Trace.Add(Tick(Info.RootNode, this) is { } status ? $"={status}" : "blocked");
            return string.Join(' ', Trace);
        }

        public string Abandon()
        {
            Trace.Clear();
            Info.RootNode.Transition(this);
            return string.Join(' ', Trace);
        }
    }

    private sealed class PlainLeaf : BTActionLeaf
    {
        public override short NodeId => 100;
    }

    /// <summary>Returns its statuses in turn and then the last for good, counting in the agent's block.</summary>
    private sealed unsafe class Leaf(char name = '?', params int[] statuses) : BTActionLeaf
    {
        public override short NodeId => 101;
        public override int MemSize => base.MemSize + sizeof(int);

        public override void Serialize(Serializer writer) => writer.Write(statuses);

        public override void Deserialize(Deserializer reader) => statuses = reader.ReadArray(statuses);

        protected override void OnEnter(BTWorkingData wData)
        {
            *(int*)GetUserContextData(wData) = 0;
            (wData as Agent)?.Trace.Add($"{name}+");
        }

        protected override int OnExecute(BTWorkingData wData)
        {
            (wData as Agent)?.Trace.Add($"{name}");
            var step = (*(int*)GetUserContextData(wData))++;
            return statuses.Length == 0 ? 1 : statuses[Math.Min(step, statuses.Length - 1)];
        }

        protected override void OnExit(BTWorkingData wData, int runningStatus) =>
            (wData as Agent)?.Trace.Add($"{name}-{runningStatus}");
    }

    private sealed class Gate : BTCondition
    {
        public bool IsOpen;
        public int TimesAsked;

        public override bool IsTrue(BTWorkingData wData)
        {
            TimesAsked++;
            return IsOpen;
        }
    }
}
