using Kelvane.Framework.Tasks;

namespace Kelvane.Framework.Tests;

public sealed class TaskPoolTests
{
    private readonly TaskPool<Job> _pool = new();
    private readonly List<string> _offered = [];

    public TaskPoolTests() => _pool.AddAgent(new Agent(_offered));

    [Fact]
    public void Tasks_are_offered_by_priority_then_arrival_and_a_waiting_one_blocks_nobody()
    {
        var slow = new Job("slow", 0, () => StartTaskStatus.CanResume);
        _pool.AddTask(new Job("first", 0, () => StartTaskStatus.Done));
        _pool.AddTask(slow);
        _pool.AddTask(new Job("last", 0, () => StartTaskStatus.UnknownError));
        _pool.AddTask(new Job("stuck", 1, () => StartTaskStatus.HasToWait));

        _pool.Update(0, 0);
        _pool.Update(0, 0);
        Assert.Equal(["stuck", "first", "slow"], _offered);
        Assert.Equal(
            [
                new(2, 0, TaskProgress.Working, "slow"),
                new(4, 1, TaskProgress.Waiting, "stuck"),
                new(3, 0, TaskProgress.Waiting, "last"),
            ],
            _pool.GetAllTaskInfos()
        );

        slow.Done = true;
        _pool.Update(0, 0);
        Assert.Equal(["stuck", "last"], _offered[3..]);
        Assert.Equal((1, 0, 1), (_pool.FreeAgentCount, _pool.WorkingAgentCount, _pool.WaitingTaskCount));
    }

    [Fact]
    public void An_agent_may_add_and_remove_tasks_and_shut_the_pool_down_during_a_pass()
    {
        _pool.AddTask(
            new Job(
                "meddler",
                0,
                () =>
                    After(() =>
                    {
                        Assert.True(_pool.RemoveTask(2));
                        _pool.AddTask(new Job("ender", 0, () => After(_pool.Shutdown)));
                        _pool.AddTask(new Job("too late", 0, () => StartTaskStatus.Done));
                    })
            )
        );
        _pool.AddTask(new Job("removed", 0, () => StartTaskStatus.Done));

        _pool.Update(0, 0);
        Assert.Equal(["meddler"], _offered);
        _pool.Update(0, 0);
        Assert.Equal(["meddler", "ender"], _offered);
        Assert.Equal((0, 0, 0), (_pool.TotalAgentCount, _pool.FreeAgentCount, _pool.WaitingTaskCount));

        static StartTaskStatus After(Action action)
        {
            action();
            return StartTaskStatus.Done;
        }
    }

    private sealed class Job(string name, int priority, Func<StartTaskStatus> answer) : TaskBase(priority)
    {
        public override string Description => name;
        public Func<StartTaskStatus> Answer => answer;
    }

    private sealed class Agent(List<string> offered) : ITaskAgent<Job>
    {
        public Job? Task { get; private set; }

        public void Initialize() { }

        public void Update(float elapseSeconds, float realElapseSeconds) { }

        public void Shutdown() => Reset();

        public void Reset() => Task = null;

        public StartTaskStatus Start(Job task)
        {
            Task = task;
            offered.Add(task.Description);
            return task.Answer();
        }
    }
}
