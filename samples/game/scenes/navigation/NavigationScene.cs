/*
 * Builds both halves of the scene and passes input to them. Update runs per frame: it turns Tab
 * into a change of the shown layer and a click into the agent's order, then refreshes the
 * captions. OnFixedStep ticks the agent, which takes up the order there, so of several clicks
 * between two ticks only the last counts.
 */
using System.Numerics;
using Kelvane.Bridge.Collision2D;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Input;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.UI;
using Kelvane.Mathematics.Conversions;

namespace ScriptHotFix.Scenes.Navigation;

/// <summary>On the left, wandering colliders in their quad trees. On the right, an agent on a nav mesh.</summary>
internal sealed class NavigationScene : SampleScene
{
    private TestQuadTree colliders = null!;
    private QuadTreeOverlay overlay = null!;
    private Agent agent = null!;
    private Label treeCaption = null!;
    private Label agentCaption = null!;

    protected override IEnumerable<(string, string)> Keys =>
        [("Click", "send the agent there"), ("Tab", "show the next layer's quad tree")];

    protected override void Build()
    {
        // The overlay looks up the TestQuadTree on its own object when it starts, so both have to
        // sit on the same one.
        colliders = new SceneObject("Colliders", Owner).Add<TestQuadTree>();
        overlay = colliders.Owner.Add<QuadTreeOverlay>();
        var floorSize = new Vector3(colliders.worldSize, 4, colliders.worldSize);
        Owner.AddShape(PrimitiveKind.Cube, Palette.Card, floorSize, new Vector3(0, -2.5f, 0));

        agent = new Agent(Maze.Build(Owner), Maze.Start) { Order = Maze.FirstGoal };
        // The view reads Agent when it starts, so it is handed over while the component is being
        // added.
        new SceneObject("Agent", Owner).Add<AgentView>(view => view.Agent = agent);

        Camera.FieldOfView = 24;
        Camera.Transform.Position = new Vector3(80, 430, 215);
        Camera.Transform.Face(new Vector3(80, 0, 0));
        treeCaption = AddCaption("Quad trees", -300);
        agentCaption = AddCaption("Nav mesh", 300);
    }

    protected override void Update(float seconds)
    {
        if (UserInput.WasPressed(InputKey.Tab))
            colliders.showTreeId = (colliders.showTreeId + 1) % colliders.allTypes.Length;
        if (UserInput.WasPressed(InputKey.MouseLeft) && !UserInput.IsPointerOverUI)
            agent.Order = GroundUnderPointer().ToLVector3();

        treeCaption.Text = overlay.Describe();
        agentCaption.Text = $"Behaviour tree: {agent.Activity}";
    }

    protected override void OnFixedStep()
    {
        agent.Tick();
        ReportRunning();
    }

    /// <summary>
    /// The agent is a plain object made by this scene, not a component, so it is disposed here.
    /// </summary>
    protected override void OnDestroyed() => agent.Dispose();

    private Vector3 GroundUnderPointer()
    {
        var (eye, sight) = (Camera.Transform.Position, Camera.DirectionThrough(UserInput.PointerPosition));
        // Follows the sight line to height 0, so sight.Y must not be 0. From (80, 430, 215) along
        // (0, -2, -1), the factor is 430 / -2 = -215, which leads to (80, 0, 0).
        return (eye - sight * eye.Y / sight.Y) with { Y = 0 };
    }

    private Label AddCaption(string title, float x)
    {
        var top = new Vector2(0.5f, 1);
        Stage.AddLabel("Title", title, 22, Palette.Text).At(x, -12, 560, 30, top).IsBold = true;
        return Stage.AddLabel("Caption", "", 17, Palette.QuietText).At(x, -42, 560, 26, top);
    }
}
