/*
 * Pins the wire format of the messages and how they behave on damaged, truncated or oversized
 * data. Exact bytes are given by hand for chosen messages, while SampleMessages supplies a filled
 * instance of each type for the round trips and the random damage. The remaining tests cover rules
 * of single types: when a frame drops its cached blob, how a batch numbers its frames, what
 * equality looks at, and which texts hide secrets.
 */
using CsCheck;
using Kelvane.Lockstep.Json;
using Kelvane.Lockstep.Messages;
using Kelvane.Lockstep.Messages.Accounts;
using Kelvane.Lockstep.Messages.Frames;
using Kelvane.Lockstep.Messages.Game;
using Kelvane.Lockstep.Messages.Lobby;
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Lockstep.Tests;

public class MessageTests
{
    /// <summary>
    /// Numbers are little-endian, so tick 300, which is 0x12C, is written 2C010000 and port 260 is
    /// 0401. A string has a four-byte length before it, and a null one is written as length 0.
    /// </summary>
    [Fact]
    public void Messages_have_their_exact_bytes()
    {
        // Its bytes are 07000000 for the tick, 0600 for a blob of six bytes, then the blob, which
        // starts with the player count 02. The batches below repeat the same blob.
        var frame = new ServerFrame { tick = 7, Inputs = [new(0, 0, [new InputCmd(9)]), new(0, 0)] };
        (string Hex, BaseMsg Message)[] cases =
        [
            ("02 07000000", new RoomChangedInfo { RoomId = 7, CurPlayerCount = 2 }),
            ("01000000 0000", new Msg_L2C_RoomList { GameType = 1 }),
            ("0000 0000 0100 05000000", new Msg_L2C_RoomInfoUpdate { DeleteInfo = [5] }),
            ("00000000 00000000 03000000 01 01", new MessageHello { GameType = 3, IsReconnect = true }),
            (
                "01000000 68 02 0300000000000000 00 01000000 61 0401",
                new Msg_I2C_LoginResult
                {
                    LoginHash = "h",
                    LoginResult = 2,
                    UserId = 3,
                    LobbyEnd = new() { Ip = "a", Port = 260 },
                }
            ),
            (
                "0900000000000000 00000000 0100 00 01000000 6E FFFF 0000",
                new GameData { UserId = 9, Datas = [new() { Name = "n", Type = -1 }] }
            ),
            (
                "01 0200000000000000 0300000000000000",
                new Msg_G2C_PlayerPing
                {
                    localId = 1,
                    sendTimestamp = 2,
                    timeSinceServerStart = 3,
                }
            ),
            ("01 05", new InputCmd(5)),
            ("00000000 00 02 2C010000 00", new Msg_PlayerInput(300, 2)),
            (
                "0000803F 01 00 00000000 01 0105",
                new Msg_PlayerInput(0, 0, [new InputCmd(5)]) { IsMiss = true, timeSinceStartUp = 1 }
            ),
            ("07000000 0600 02 01 0109 00 00", frame),
            ("00000000 0200 0000", new ServerFrame()),
            ("64000000 0100 0600 020101090000", new Msg_ServerFrames { startTick = 100, frames = [frame] }),
            ("64000000 0000", new Msg_RepMissFrame { startTick = 100 }),
            ("64000000 0100 00 07000000 0600 020101090000", new MutilDiscFrames { startTick = 100, frames = [frame] }),
        ];
        Assert.All(cases, c => Assert.Equal(Hex.Bytes(c.Hex), c.Message.ToBytes()));
    }

    [Fact]
    public void Every_message_reads_back_and_no_strict_prefix_of_it_does() =>
        Assert.All(
            SampleMessages.All,
            type =>
            {
                var message = SampleMessages.Make(type);
                // Three foreign bytes in front make a reader fail that counts from the start of
                // the array instead of from its offset.
                byte[] bytes = [1, 2, 3, .. message.ToBytes()];
                Assert.Equal(message.ToJson(), SampleMessages.Read(type, bytes, 3, bytes.Length).ToJson());
                // The last argument is the end position, not a length: end = 3 is an empty
                // message, and the final round is one byte short.
                for (var end = 3; end < bytes.Length; end++)
                    Assert.Throws<IndexOutOfRangeException>(() => SampleMessages.Read(type, bytes, 3, end));
            }
        );

    /// <summary>
    /// Each sample takes a message type and one to six pairs of index and byte. The index is
    /// wrapped to the length of the message, so every pair hits.
    /// </summary>
    [Fact]
    public void Damaged_bytes_give_a_printable_message_or_a_range_error_and_little_garbage() =>
        Gen.Select(
                Gen.Int[0, SampleMessages.All.Length - 1].Select(i => SampleMessages.All[i]),
                Gen.Select(Gen.Int[0, 999], Gen.Byte).Array[1, 6]
            )
            .Sample(
                (type, damage) =>
                {
                    // The undamaged bytes are read once before measuring, so that what a first
                    // read allocates once is not counted.
                    var bytes = SampleMessages.Make(type).ToBytes();
                    SampleMessages.Read(type, bytes, 0, bytes.Length);
                    foreach (var (index, value) in damage)
                        bytes[index % bytes.Length] = value;

                    BaseMsg? read = null;
                    // The counter belongs to the current thread, so the read must stay on it.
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    try
                    {
                        read = SampleMessages.Read(type, bytes, 0, bytes.Length);
                    }
                    catch (IndexOutOfRangeException) { }
                    // A damaged count must not be trusted with an allocation: an array of 65,535
                    // references of eight bytes would take 524,280 bytes.
                    Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 60_000);
                    // A refused message leaves read null, which passes here; one that was read
                    // must print something.
                    Assert.NotEqual("", read?.ToString());
                },
                iter: 5000,
                threads: 1
            );

    [Fact]
    public void A_frame_keeps_its_blob_until_its_inputs_are_replaced()
    {
        var sent = SampleMessages.Frame(7);
        var received = BaseFormater.FromBytes<ServerFrame>(sent.ToBytes());
        Assert.Equal("t:7 inputNum:10", received.ToString());
        Assert.NotEqual(SampleMessages.Frame(8), received);

        // The blob made by ToBytes is still in place, so a change inside the array goes unseen by
        // the comparison.
        sent.Inputs![0].Commands = null;
        Assert.Equal(sent, received);
        // Assigning the property drops the blob even when the array is the same, and the missing
        // commands now count.
        sent.Inputs = sent.Inputs;
        Assert.NotEqual(sent, received);
    }

    [Fact]
    public void A_batch_numbers_its_frames_and_takes_a_missing_blob_for_no_players()
    {
        // The bytes are start tick 100, two frames, a blob of length 0 and one of length 3 that
        // holds one player. The frames get ticks 100 and 101, and the inputs take over the tick of
        // their frame.
        var batch = BaseFormater.FromBytes<MutilFrames>(Hex.Bytes("64000000 0200 0000 0300 010000"));
        Assert.Equal([(100, 0), (101, 1)], batch.frames!.Select(f => (f.tick, f.Inputs!.Length)));
        Assert.Equal(101, batch.frames![1].Inputs![0].Tick);
        // Six zero bytes are a start tick and a frame count of 0, which gives an empty array and
        // not null.
        Assert.Empty(BaseFormater.FromBytes<MutilFrames>(new byte[6]).frames!);
    }

    [Fact]
    public void Inputs_are_equal_by_tick_and_commands_alone()
    {
        var input = new Msg_PlayerInput(5, 1, [new InputCmd([1, 2])]);
        // Actor, IsMiss and the kind of collection differ here without breaking equality.
        Assert.Equal(input, new Msg_PlayerInput(5, 2, new List<InputCmd> { new([1, 2]) }) { IsMiss = true });
        Assert.NotEqual(input, new Msg_PlayerInput(5, 1, [new InputCmd([1, 3])]));
        Assert.NotEqual(input, new Msg_PlayerInput(6, 1, input.Commands));
        // An empty list is stored as null, so having no commands has one form.
        Assert.Null(new Msg_PlayerInput(5, 1, new List<InputCmd>()).Commands);
        // Equal commands in separate arrays must hash alike, so the hash has to come from the
        // content.
        Assert.Equal(new InputCmd([1, 2]).GetHashCode(), input.Commands![0].GetHashCode());
        Assert.Equal("t:0 content:0", BaseFormater.FromBytes<InputCmd>([0]).ToString());
    }

    [Fact]
    public void A_frame_whose_counts_do_not_fit_is_refused()
    {
        // One such input takes at least 257 bytes, and 255 of them 65,535. With the player count
        // the blob passes what its two-byte length can hold. The other messages pass a one-byte
        // count with 256 and a two-byte count with 65,536.
        var full = new Msg_PlayerInput(0, 0, [new InputCmd(new byte[255])]);
        BaseMsg[] messages =
        [
            new ServerFrame { Inputs = [.. Enumerable.Repeat(full, 255)] },
            new ServerFrame { Inputs = [.. Enumerable.Repeat(new Msg_PlayerInput(), 256)] },
            new Msg_PlayerInput { Commands = [.. Enumerable.Repeat(new InputCmd(1), 256)] },
            new MutilFrames { frames = [.. Enumerable.Repeat(new ServerFrame(), 65536)] },
        ];
        // Building these messages succeeds; the refusal comes from ToBytes.
        Assert.All(messages, message => Assert.Throws<ArgumentOutOfRangeException>(message.ToBytes));
    }

    [Fact]
    public void The_text_of_a_message_hides_its_secrets()
    {
        BaseMsg[] messages =
        [
            new Msg_C2I_UserLogin
            {
                Account = "ann",
                Password = "secret",
                EncryptHash = "secret",
            },
            new Msg_CreateAccount { account = "ann", password = "secret" },
            new Msg_RepAccountData
            {
                accountData = new()
                {
                    Username = "ann",
                    Password = "secret",
                    Token = "secret",
                },
            },
            new Msg_C2G_Hello
            {
                Hello = new()
                {
                    GameHash = "secret",
                    UserInfo = new() { Account = "ann", LoginHash = "secret" },
                },
            },
        ];
        Assert.All(
            messages,
            message =>
            {
                Assert.Contains("secret", message.ToJson());
                // ToJson keeps the real values because it is the form that is read back. ToString
                // differs from it in the masked values alone, also inside nested objects.
                Assert.Equal(message.ToJson().Replace("secret", "***"), message.ToString());
            }
        );
        // JSON has no number for NaN, yet the text must still be made.
        Assert.Contains("NaN", new Msg_PlayerInput { timeSinceStartUp = float.NaN }.ToString());
    }
}
