namespace Kelvane.Physics.Core.Constraints;

/// <summary>
/// Several constraints that the solver sees as one. Members run in order, each with its own stop rules.
/// </summary>
public abstract class SolverGroup : SolverUpdateable
{
    internal readonly RawList<SolverUpdateable> solverUpdateables = new();

    public ReadOnlyList<SolverUpdateable> SolverUpdateables => new(solverUpdateables);

    public override Solver? Solver
    {
        get => solver;
        protected internal set
        {
            solver = value;
            for (int i = 0; i < solverUpdateables.Count; i++)
                solverUpdateables.Elements[i].Solver = value;
        }
    }

    public override void UpdateSolverActivity()
    {
        isActiveInSolver = false;
        if (!isActive)
            return;
        for (int i = 0; i < solverUpdateables.Count; i++)
        {
            var member = solverUpdateables.Elements[i];
            member.UpdateSolverActivity();
            isActiveInSolver |= member.isActiveInSolver;
        }
    }

    public override void Update(Fix64 dt)
    {
        for (int i = 0; i < solverUpdateables.Count; i++)
            UpdateUpdateable(solverUpdateables.Elements[i], dt);
    }

    public override void ExclusiveUpdate()
    {
        for (int i = 0; i < solverUpdateables.Count; i++)
            ExclusiveUpdateUpdateable(solverUpdateables.Elements[i]);
    }

    public override Fix64 SolveIteration()
    {
        int activeConstraints = 0;
        for (int i = 0; i < solverUpdateables.Count; i++)
            SolveUpdateable(solverUpdateables.Elements[i], ref activeConstraints);
        return FinishIteration(activeConstraints > 0);
    }

    public override void OnAdditionToSpace(Space newSpace)
    {
        foreach (var member in solverUpdateables)
            member.OnAdditionToSpace(newSpace);
    }

    public override void OnRemovalFromSpace(Space oldSpace)
    {
        foreach (var member in solverUpdateables)
            member.OnRemovalFromSpace(oldSpace);
    }

    public override void OnAdditionToSolver(Solver newSolver)
    {
        foreach (var member in solverUpdateables)
            member.OnAdditionToSolver(newSolver);
    }

    public override void OnRemovalFromSolver(Solver oldSolver)
    {
        foreach (var member in solverUpdateables)
            member.OnRemovalFromSolver(oldSolver);
    }

    // The members are asked: one may be a game's own, or act on a body in a static group that this does not list.
    internal override void JoinBatch(BatchEntities batch)
    {
        for (int i = 0; i < solverUpdateables.Count; i++)
            batch.Join(solverUpdateables.Elements[i]);
    }

    protected internal override void CollectInvolvedEntities(RawList<Entity> outputInvolvedEntities)
    {
        foreach (var member in solverUpdateables)
        {
            foreach (var entity in member.involvedEntities)
            {
                if (!outputInvolvedEntities.Contains(entity))
                    outputInvolvedEntities.Add(entity);
            }
        }
    }

    protected void Add(SolverUpdateable solverUpdateable)
    {
        Attach(solverUpdateable);
        OnInvolvedEntitiesChanged();
    }

    protected void Remove(SolverUpdateable solverUpdateable)
    {
        Detach(solverUpdateable);
        OnInvolvedEntitiesChanged();
    }

    protected static void UpdateUpdateable(SolverUpdateable item, Fix64 dt)
    {
        item.ResetIterationCounts();
        if (item.isActiveInSolver)
            item.Update(dt);
    }

    protected static void ExclusiveUpdateUpdateable(SolverUpdateable item)
    {
        if (item.isActiveInSolver)
            item.ExclusiveUpdate();
    }

    /// <summary>
    /// Iterates a member once and counts it unless its stop rules end it. The group must be in a solver.
    /// </summary>
    protected void SolveUpdateable(SolverUpdateable item, ref int activeConstraints)
    {
        if (item.BeginIteration(solver!.iterationLimit) && item.EndIteration(item.SolveIteration()))
            activeConstraints++;
    }

    /// <summary>
    /// Returns more than the minimum impulse: a group stops with its members, not by its own measure.
    /// </summary>
    private protected Fix64 FinishIteration(bool anyMemberActive)
    {
        isActiveInSolver = anyMemberActive;
        return solverSettings.minimumImpulse + F64.C1;
    }

    /// <summary>For a pooled group: what an earlier pair was given must not reach the next one.</summary>
    private protected void ResetSettings()
    {
        isActive = isActiveInSolver = true;
        solverSettings.Reset();
        foreach (var member in solverUpdateables)
        {
            member.isActiveInSolver = true;
            member.solverSettings.Reset();
        }
    }

    /// <summary>Adds a member without recollecting the entities.</summary>
    private protected void Attach(SolverUpdateable member)
    {
        if (member.solver != null)
            throw new InvalidOperationException(
                "Cannot add SolverUpdateable to SolverGroup; it already belongs to a solver."
            );
        if (member.SolverGroup != null)
            throw new InvalidOperationException(
                "Cannot add SolverUpdateable to SolverGroup; it already belongs to a SolverGroup."
            );
        solverUpdateables.Add(member);
        member.SolverGroup = this;
        member.Solver = solver;
    }

    /// <summary>Removes a member without recollecting the entities.</summary>
    private protected void Detach(SolverUpdateable member)
    {
        if (member.SolverGroup != this)
            throw new InvalidOperationException(
                "Cannot remove SolverUpdateable from SolverGroup; it doesn't belong to this SolverGroup."
            );
        solverUpdateables.Remove(member);
        member.SolverGroup = null;
        member.Solver = null;
    }
}
