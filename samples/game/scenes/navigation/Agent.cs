using Kelvane.Collision2D.PathFinding;
using Kelvane.Engine;
using Kelvane.Lockstep.BehaviourTrees;
using Kelvane.Mathematics.Decimals;

namespace ScriptHotFix.Scenes.Navigation;

/// <summary>Walks where it is told to. It is the working data of its behaviour tree, and uses no floats.</summary>
internal sealed class Agent : BTWorkingData
{
    private static readonly LFloat StridePerTick = (LFloat)7 / 10;

    // Each tick runs the first branch that can run, so a new order interrupts a walk. Agents may share a tree.
    private static readonly BTInfo Tree = BTFactory.CreateBtInfo(
        (BTAction)
            new BTActionPrioritizedSelector()
                .AddChild(new Plan().SetPrecondition(new HasOrder()))
                .AddChild(new Walk().SetPrecondition(new HasPath()))
                .AddChild(new Rest())
    );

    private readonly TrianglePointPath smoother = new();

    public Agent(TriangleNavMesh mesh, LVector3 position)
    {
        (Mesh, Position) = (mesh, position);
        Init(Tree.Offsets, Tree.MemSize);
    }

    public TriangleNavMesh Mesh { get; }

    public LVector3 Position { get; private set; }

    /// <summary>A place to go to, until the agent has thought about it.</summary>
    public LVector3? Order { get; set; }

    /// <summary>The corners of the path that are still ahead, and its end.</summary>
    public Queue<LVector3> Path { get; private set; } = [];

    /// <summary>The triangles that the search went through, within which the path was pulled taut.</summary>
    public Triangle[] Corridor { get; private set; } = [];

    public string Activity { get; private set; } = "";

    public void Tick()
    {
        if (Tree.RootNode.Evaluate(this))
            Tree.RootNode.Update(this);
    }

    private sealed class HasOrder : BTCondition
    {
        public override bool IsTrue(BTWorkingData data) => data.As<Agent>().Order is not null;
    }

    private sealed class HasPath : BTCondition
    {
        public override bool IsTrue(BTWorkingData data) => data.As<Agent>().Path.Count > 0;
    }

    private sealed class Plan : BTActionLeaf
    {
        protected override int OnExecute(BTWorkingData data)
        {
            var agent = data.As<Agent>();
            var corners = agent.Mesh.FindPath(agent.Position, agent.Order!.Value, agent.smoother);
            agent.Order = null;
            agent.Path = new Queue<LVector3>(corners?.Skip(1) ?? []);
            if (corners is null)
            {
                (agent.Corridor, agent.Activity) = ([], "resting, as no path leads there");
                Log.Info("No path leads there");
                return BTRunningStatus.FINISHED;
            }
            var route = agent.Mesh.navMeshGraphPath!;
            agent.Corridor = [route.startTri!, .. route.nodes.Select(edge => edge.GetToNode())];
            return BTRunningStatus.FINISHED;
        }
    }

    private sealed class Walk : BTActionLeaf
    {
        protected override void OnEnter(BTWorkingData data) => data.As<Agent>().Activity = "following the path";

        protected override int OnExecute(BTWorkingData data)
        {
            var agent = data.As<Agent>();
            var way = agent.Path.Peek() - agent.Position;
            agent.Position =
                way.magnitude > StridePerTick ? agent.Position + way.normalized * StridePerTick : agent.Path.Dequeue();
            if (agent.Path.Count > 0)
                return BTRunningStatus.EXECUTING;

            (agent.Corridor, agent.Activity) = ([], "resting");
            Log.Info("The agent has arrived at {0}, {1}", agent.Position.x.ToInt(), agent.Position.z.ToInt());
            return BTRunningStatus.FINISHED;
        }
    }

    private sealed class Rest : BTActionLeaf
    {
        protected override int OnExecute(BTWorkingData data) => BTRunningStatus.EXECUTING;
    }
}
