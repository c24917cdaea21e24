/*
 * Tests what lets a lockstep game go back in time: the command buffer, the services that back up
 * and restore their state per tick, and the helpers that serialize lists for a backup. World is a
 * small game made of these services; its Step sets the tick, backs up, and then changes the state
 * from the input. A rollback to a tick therefore gives the state before that tick's changes, and
 * the tick can be run again with another input. One further test reads the asset paths from a
 * configuration file.
 */
using System.Text;
using Kelvane.Lockstep.Rollback;
using Kelvane.Lockstep.Serialization;
using Kelvane.Lockstep.Services;

namespace Kelvane.Lockstep.Tests;

public class RollbackTests
{
    /// <summary>
    /// The commands are a at tick 1, b and c at 2, and d at 3. A jump to 2 undoes d, c and b and
    /// leaves a; a jump to 5 finds nothing to undo.
    /// </summary>
    [Theory]
    [InlineData(5, "", "dcba")]
    [InlineData(3, "d", "cba")]
    [InlineData(2, "dcb", "a")]
    [InlineData(0, "dcba", "")]
    public void A_jump_undoes_its_tick_and_all_later_ones_newest_first(int tick, string undone, string kept)
    {
        var (buffer, log) = (new CommandBuffer(), new StringBuilder());
        buffer.Init(log, null);
        foreach (var (at, name) in new[] { (1, 'a'), (2, 'b'), (2, 'c'), (3, 'd') })
            buffer.Execute(at, new Named(name));
        // A null command is accepted and leaves no trace in the log.
        buffer.Execute(9, null);
        // Cleaning must not take away what a later jump needs: a, from tick 1, is still undone
        // below.
        buffer.Clean(3);

        buffer.Jump(0, tick);
        Assert.Equal(undone, log.ToString());
        log.Clear();
        // A new command after the jump, then a jump to 0, shows that undone commands are gone and
        // the kept ones still there.
        buffer.Execute(4, new Named('e'));
        buffer.Jump(0, 0);
        Assert.Equal("e" + kept, log.ToString());
    }

    [Fact]
    public void Draws_repeat_after_a_rollback_of_even_one_tick()
    {
        var random = new World().Random;
        // Backup stores the state before the draws of its tick, so RollbackTo(11) repeats the
        // first draw made after Backup(11).
        random.Backup(10);
        Assert.Equal((16838u, 1907990780u), (random.Next(), random.Next()));
        random.Backup(11);
        Assert.Equal((2766160919u, 1253084815u), (random.Next(), random.Next()));
        random.Backup(12);
        Assert.Equal(1222188952u, random.Next());
        random.RollbackTo(12);
        Assert.Equal(1222188952u, random.Next());
        random.RollbackTo(11);
        Assert.Equal(2766160919, random.Next());
    }

    [Fact]
    public void A_run_that_mispredicts_and_rolls_back_ends_like_a_straight_run()
    {
        // The fixed seed makes the depths the same in each run.
        var (straight, predicting, depths) = (new World(), new World(), new System.Random(1));
        for (var tick = 0; tick < 1000; )
        {
            var depth = depths.Next(1, 9);
            // The prediction runs one to eight ticks ahead with input 5. The real input is tick %
            // 4, from 0 to 3, so the prediction is wrong each time.
            for (var i = 0; i < depth; i++)
                predicting.Step(tick + i, input: 5);
            var mispredicted = predicting.State.Hash;
            predicting.RollbackTo(tick);
            // At least one and at most all of the predicted ticks are confirmed; the rest are
            // predicted again in the next round.
            for (var end = tick + depths.Next(1, depth + 1); tick < end; tick++)
            {
                straight.Step(tick, tick % 4);
                predicting.Step(tick, tick % 4);
            }
            Assert.NotEqual(straight.State.Hash, mispredicted);
            Assert.Equal(straight.State.Hash, predicting.State.Hash);
        }
        // Equal hashes are not enough: the generators must also stand at the same place for what
        // follows.
        Assert.Equal(
            (straight.Random.Next(), straight.Ids.GenId()),
            (predicting.Random.Next(), predicting.Ids.GenId())
        );
        // Tick 5000 was never reached, so it has no backup to return to.
        Assert.Throws<KeyNotFoundException>(() => straight.Ids.RollbackTo(5000));
    }

    [Fact]
    public void Asset_paths_come_from_the_games_configuration_folder()
    {
        using var folder = new TempFolder();
        // Key 7 occurs twice and the later value wins. 65535 is the largest ushort.
        folder.Write("Data/Client/G/AssetPath.json", """{ "7": "old", "65535": "b", "7": "a" }""");
        var (world, assets) = (new World(), new ResService());
        (world.Constants.RelPath, world.Constants.GameName) = (folder.Root + "/", "G");
        assets.InitReference(world, null);
        assets.DoStart();
        Assert.Equal(["a", "b", null], new ushort[] { 7, 65535, 8 }.Select(assets.GetAssetPath));
    }

    [Fact]
    public void A_list_is_backed_up_and_dumped_with_its_gaps()
    {
        var writer = new Serializer();
        BackUpUtil.Write<Item?>(writer, [new Item { Value = 5 }, null, new Item { Value = 6 }]);
        // A four-byte count comes first, then a flag before each element: 00 with the element's
        // bytes after it, or 01 alone for null.
        Assert.Equal(Hex.Bytes("03000000 00 05 01 00 06"), writer.CopyData());

        var dump = new StringBuilder();
        BackUpUtil.DumpList("items", BackUpUtil.ReadList<Item>(new Deserializer(writer.CopyData()), null), dump, ">");
        // The 51 is the value 5 followed directly by 1:null, the entry for the gap at index 1.
        Assert.Equal($"> items Count:3{Environment.NewLine}[\t>51:null\t>6]", dump.ToString());

        // The counts are int.MaxValue, with one byte left to read, and -1. Both must end in a
        // range error before an array of that size is made.
        foreach (var count in new[] { "FFFFFF7F 01", "FFFFFFFF" })
            Assert.Throws<IndexOutOfRangeException>(() => BackUpUtil.ReadArray<Item>(new(Hex.Bytes(count)), null));
    }

    private sealed class World : IServiceContainer
    {
        public readonly SeededRandom Random = new();
        public readonly IdService_Base Ids = new();
        public readonly CommonStateService State = new();
        public readonly ConstStateService Constants = new();

        public World() => Random.InitReference(this, null);

        /// <summary>
        /// Constants is left out, so neither Backup nor RollbackTo touches it.
        /// </summary>
        private ITimeMachine[] Machines => [Random, Ids, State];

        public IService[] GetAllServices() => [Random, Ids, State, Constants];

        public T GetService<T>()
            where T : IService => GetAllServices().OfType<T>().FirstOrDefault()!;

        public void RollbackTo(int tick) => Array.ForEach(Machines, m => m.RollbackTo(tick));

        public void Step(int tick, int input)
        {
            State.SetTick(tick);
            // The backup has to come before the loop, or a rollback would restore a state that
            // already holds this tick's changes.
            Array.ForEach(Machines, m => m.Backup(tick));
            // The input sets the number of rounds, input + 1, so it shows in the hash, in the
            // generator's position and in the ids used.
            for (var i = 0; i <= input; i++)
                State.Hash = State.Hash * 31 + Random.Range(0, 1000) + Ids.GenId();
        }
    }

    private sealed class SeededRandom : RandomService_Base
    {
        /// <summary>
        /// The seed must be in place before World calls InitReference; it fixes the draws the tests
        /// expect.
        /// </summary>
        public SeededRandom() => _i.randSeed = 1;
    }

    private sealed class Named(char name) : BaseCommand
    {
        /// <summary>
        /// The buffer passes on the object given to Init, here the StringBuilder, which records the
        /// order of the undos.
        /// </summary>
        public override void Undo(object? param) => ((StringBuilder)param!).Append(name);
    }

    private sealed class Item : IBackup, IDumpStr
    {
        public byte Value;

        public void WriteBackup(Serializer writer) => writer.Write(Value);

        public void ReadBackup(Deserializer reader) => Value = reader.ReadByte();

        public void DumpStr(StringBuilder sb, string prefix) => sb.Append(prefix).Append(Value);
    }
}
