namespace Kelvane.Framework.Tasks;

/// <summary>Hands tasks to a fixed set of agents: higher priority first, then in order of arrival.</summary>
/// <remarks>An agent may add and remove tasks, or shut the pool down, from inside a pass.</remarks>
public sealed class TaskPool<T>
    where T : TaskBase
{
    private readonly List<ITaskAgent<T>> _agents = [];
    private readonly Stack<ITaskAgent<T>> _free = [];
    private readonly List<ITaskAgent<T>> _working = [];
    private readonly LinkedList<T> _waiting = [];
    private readonly Dictionary<int, LinkedListNode<T>> _waitingBySerial = [];
    private readonly List<LinkedListNode<T>> _pass = [];
    private int _lastSerial;

    public int TotalAgentCount => _agents.Count;
    public int FreeAgentCount => _free.Count;
    public int WorkingAgentCount => _working.Count;
    public int WaitingTaskCount => _waiting.Count;

    public void AddAgent(ITaskAgent<T> agent)
    {
        agent.Initialize();
        _agents.Add(agent);
        _free.Push(agent);
    }

    public void AddTask(T task)
    {
        task.SerialId = ++_lastSerial;
        var before = _waiting.Last;
        while (before is not null && before.Value.Priority < task.Priority)
            before = before.Previous;
        _waitingBySerial[task.SerialId] = before is null ? _waiting.AddFirst(task) : _waiting.AddAfter(before, task);
    }

    /// <summary>Takes a task out of the queue. False when it is not waiting.</summary>
    public bool RemoveTask(int serialId)
    {
        if (!_waitingBySerial.Remove(serialId, out var node))
            return false;
        _waiting.Remove(node);
        return true;
    }

    /// <summary>The tasks in hand, then the waiting ones in the order they will be offered.</summary>
    public TaskInfo[] GetAllTaskInfos() =>
        [
            .. _working
                .Select(agent => agent.Task)
                .OfType<T>()
                .Select(task => Describe(task, task.Done ? TaskProgress.Done : TaskProgress.Working)),
            .. _waiting.Select(task => Describe(task, TaskProgress.Waiting)),
        ];

    public void Update(float elapseSeconds, float realElapseSeconds)
    {
        RunWorkingAgents(elapseSeconds, realElapseSeconds);
        if (_free.Count > 0 && _waiting.Count > 0)
            OfferWaitingTasks();
    }

    public void Shutdown()
    {
        foreach (var agent in _agents)
            agent.Shutdown();
        _agents.Clear();
        _free.Clear();
        _working.Clear();
        _waiting.Clear();
        _waitingBySerial.Clear();
    }

    private static TaskInfo Describe(T task, TaskProgress status) =>
        new(task.SerialId, task.Priority, status, task.Description);

    private void RunWorkingAgents(float elapseSeconds, float realElapseSeconds)
    {
        for (var i = 0; i < _working.Count; )
        {
            var agent = _working[i];
            if (agent.Task is { Done: false })
            {
                agent.Update(elapseSeconds, realElapseSeconds);
                i++;
            }
            else
            {
                Free(agent);
            }
        }
    }

    // The pass works on a copy of the queue, so a callback that keeps adding tasks cannot hold the frame.
    private void OfferWaitingTasks()
    {
        for (var node = _waiting.First; node is not null; node = node.Next)
            _pass.Add(node);
        try
        {
            for (var i = 0; i < _pass.Count && _free.Count > 0; i++)
            {
                if (_pass[i].List is not null)
                    Offer(_pass[i].Value);
            }
        }
        finally
        {
            _pass.Clear();
        }
    }

    private void Offer(T task)
    {
        var agent = _free.Pop();
        _working.Add(agent);
        var status = StartTaskStatus.UnknownError;
        try
        {
            status = agent.Start(task);
        }
        finally
        {
            if (status != StartTaskStatus.HasToWait)
                RemoveTask(task.SerialId);
            if (status != StartTaskStatus.CanResume)
                Free(agent);
        }
    }

    private void Free(ITaskAgent<T> agent)
    {
        if (!_working.Remove(agent))
            return;
        agent.Reset();
        _free.Push(agent);
    }
}
