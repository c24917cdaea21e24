namespace Kelvane.Framework.Procedures;

/// <summary>A state machine whose states are told apart by their types.</summary>
public sealed class ProcedureMachine
{
    private readonly Dictionary<Type, Procedure> procedures = [];

    /// <summary>Initialises the procedures, in order. None is current until the first change.</summary>
    public ProcedureMachine(params IEnumerable<Procedure> states)
    {
        var ordered = states.ToArray();
        foreach (var procedure in ordered)
        {
            if (!procedures.TryAdd(procedure.GetType(), procedure))
                throw new FrameworkException($"The procedure {procedure.GetType().Name} is registered twice.");
        }
        foreach (var procedure in ordered)
            procedure.OnInit(this);
    }

    public Procedure? Current { get; private set; }

    /// <summary>What the procedures hand on to each other.</summary>
    public NamedValues Data { get; } = new();

    /// <summary>Leaves the current procedure and enters that one, at once, even when they are the same.</summary>
    public void ChangeTo<T>()
        where T : Procedure => ChangeTo(typeof(T));

    /// <inheritdoc cref="ChangeTo{T}"/>
    public void ChangeTo(Type type)
    {
        if (!procedures.TryGetValue(type, out var next))
            throw new FrameworkException($"The procedure {type.Name} is not registered.");
        Current?.OnLeave(this, isShutdown: false);
        Current = next;
        next.OnEnter(this);
    }

    public void Update(float elapseSeconds, float realElapseSeconds) =>
        Current?.OnUpdate(this, elapseSeconds, realElapseSeconds);

    public void Shutdown()
    {
        var last = Current;
        Current = null;
        last?.OnLeave(this, isShutdown: true);
    }
}
