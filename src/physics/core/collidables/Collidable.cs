namespace Kelvane.Physics.Core.Collidables;

/// <summary>A broad-phase entry with a shape, which takes part in contact-generating pairs.</summary>
public abstract class Collidable : BroadPhaseEntry
{
    // An initialiser, because the base constructor already calls CollisionRulesUpdated.
    internal readonly RawList<CollidablePairHandler> pairs = new();
    internal CollisionShape shape = null!;
    private readonly Action<CollisionShape> shapeChangedDelegate;
    private bool shapeChangedHooked = true;

    protected Collidable()
    {
        shapeChangedDelegate = OnShapeChanged;
    }

    public CollisionShape Shape
    {
        get => shape;
        protected set
        {
            if (shape is not null && shapeChangedHooked)
                shape.ShapeChanged -= shapeChangedDelegate;
            shape = value;
            if (value is not null && shapeChangedHooked)
                value.ShapeChanged += shapeChangedDelegate;
            OnShapeChanged(value!);
        }
    }

    /// <summary>Whether the collidable listens to its shape. A shape keeps its listeners alive.</summary>
    public bool ShapeChangedHooked
    {
        get => shapeChangedHooked;
        set
        {
            if (shape is not null && value != shapeChangedHooked)
            {
                if (value)
                    shape.ShapeChanged += shapeChangedDelegate;
                else
                    shape.ShapeChanged -= shapeChangedDelegate;
            }
            shapeChangedHooked = value;
        }
    }

    public bool IgnoreShapeChanges { get; set; }

    /// <summary>The pair handlers this collidable belongs to.</summary>
    public ReadOnlyList<CollidablePairHandler> Pairs => new(pairs);

    /// <summary>The collidables on the other side of <see cref="Pairs"/>.</summary>
    public CollidableCollection OverlappedCollidables => new(this);

    /// <summary>The object through which pair handlers raise this collidable's events.</summary>
    public abstract IContactEventTriggerer EventTriggerer { get; }

    protected virtual void OnShapeChanged(CollisionShape collisionShape) { }

    protected override void CollisionRulesUpdated()
    {
        for (var i = 0; i < pairs.Count; i++)
        {
            var pair = pairs.Elements[i];
            var overlap = pair.BroadPhaseOverlap;
            pair.CollisionRule = CollisionRules.CollisionRuleCalculator(overlap.entryA, overlap.entryB);
        }
    }

    internal void AddPair(CollidablePairHandler pair, out int index)
    {
        index = pairs.Count;
        pairs.Add(pair);
    }

    /// <summary>Unlists a pair in constant time; the pair that takes its slot learns its new index.</summary>
    internal void RemovePair(CollidablePairHandler pair, ref int index)
    {
        if (index < pairs.Count)
        {
            pairs.FastRemoveAt(index);
            if (index < pairs.Count)
            {
                var moved = pairs.Elements[index];
                if (moved.CollidableA == this)
                    moved.listIndexA = index;
                else
                    moved.listIndexB = index;
            }
        }
        index = -1;
    }

    internal BroadPhaseEntry OtherSideOfPair(int index)
    {
        var overlap = pairs[index].BroadPhaseOverlap;
        return overlap.entryA == this ? overlap.entryB : overlap.entryA;
    }
}
