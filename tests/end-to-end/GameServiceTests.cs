/*
 * Checks the services that a running game reaches through GameEntry: dialogs, awaited loads, web
 * requests, downloads and scenes. The constructor publishes version 1 with some extra resources
 * and starts the game, so a test begins with the game already running. Nothing advances by itself:
 * a test steps the loop, or passes RunTo a function that starts a task and gets its result back.
 */
using Kelvane.Backend.Content;
using Kelvane.Engine;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.Scenes.Saving;
using Kelvane.Engine.UI;
using Kelvane.Framework;
using Kelvane.Resources.Packages;
using Kelvane.Shell;
using Kelvane.Shell.Awaiting;
using Kelvane.Shell.Forms;
using Kelvane.Shell.Scenes;

namespace Kelvane.EndToEnd.Tests;

/// <summary>What the shell offers a game that is running.</summary>
public sealed class GameServiceTests : StartupRig
{
    public GameServiceTests()
    {
        var scene = SceneJson.Write(SceneObject.NewTemplate("Level"));
        // The two binaries differ in where they lie: slow.bytes is loose and quick.bytes is in the
        // file system "box", which decides when a wait for them ends. The package holds two texts
        // and the scene for the later tests.
        Publish(
            1,
            [
                .. Content(1),
                ContentResource.Binary("slow", "slow.bytes", [1]),
                ContentResource.Binary("quick", "quick.bytes", [2]) with
                {
                    FileSystem = "box",
                },
                ContentResource.Package("assets", new("a.txt", "A"), new("b.txt", "B"), new("level.kscene", scene)),
            ]
        );
        StartGame();
    }

    /// <summary>
    /// Looked up anew at each use and null when the scene has no dialog, so the same property shows
    /// that one has opened or closed.
    /// </summary>
    private static UIFormLogic_SimpleDialog? Dialog => SceneObject.FindComponent<UIFormLogic_SimpleDialog>();

    /// <summary>
    /// Mode is the number of buttons in the row. "No" comes from the parameters below, while "OK"
    /// and "Later" are captions that the test leaves unset and expects as defaults.
    /// </summary>
    [Theory]
    [InlineData(2, "Confirm", "OK")]
    [InlineData(2, "Cancel", "No")]
    [InlineData(3, "Other", "Later")]
    public void A_dialog_pauses_the_game_until_a_button_calls_back_with_the_user_data(
        int mode,
        string button,
        string caption
    )
    {
        List<string> calls = [];
        GameEntry.UIExtend.OpenSimpleDialog(
            new DialogParams
            {
                Mode = mode,
                PauseGame = true,
                UserData = 42,
                CancelText = "No",
                OnClickConfirm = data => calls.Add($"Confirm {data}"),
                OnClickCancel = data => calls.Add($"Cancel {data}"),
                OnClickOther = data => calls.Add($"Other {data}"),
            }
        );
        Loop.Step();
        var dialog = Dialog!;
        // Exactly one row may be active, and it must be the one at index mode - 1: mode 3 shows
        // row 2. The pause is seen as a frame delta of 0.
        var target = Assert.Single(dialog.m_ModeObjects, row => row.IsActive).FindChild(button)!;
        Assert.Equal(
            (dialog.m_ModeObjects[mode - 1], caption, 0),
            (target.Parent, target.GetInChildren<Label>()!.Text, FrameTime.Delta)
        );

        // The second click falls on a button that has already answered, and must not call back
        // again: calls holds one entry, such as "Confirm 42".
        Loop.Click(target);
        Loop.Click(target);
        Assert.Equal([$"{button} 42"], calls);
        Assert.Null(Dialog);
        Assert.True(FrameTime.Delta > 0);

        // Null parameters log a message but still open the same dialog object, which must have
        // gone back to mode 1, no user data and the caption "Cancel", with nothing left of the 42
        // and "No" from before.
        GameEntry.UIExtend.OpenSimpleDialog(null);
        Assert.Same(dialog, Dialog);
        Assert.Equal("DialogParams is invalid.", Loop.Messages[^1]);
        Assert.Equal([true, false, false], dialog.m_ModeObjects.Select(row => row.IsActive));
        Assert.Equal((1, null, "Cancel"), (dialog.DialogMode, dialog.UserData, dialog.m_CancelTexts[0].Text));
    }

    [Fact]
    public void Overlapping_waits_each_get_their_own_result()
    {
        // A binary in a container is answered inside the call, and a loose one frames later.
        var binaries = RunTo(() =>
        {
            var (slow, quick) = (
                GameEntry.Resource.AwaitLoadBinary("slow.bytes"),
                GameEntry.Resource.AwaitLoadBinary("quick.bytes")
            );
            Assert.Equal((false, true), (slow.IsCompleted, quick.IsCompleted));
            // WhenAll returns results in the order of its arguments, not of completion, so slow's
            // [1] comes first although quick ended earlier.
            return Task.WhenAll(slow, quick);
        });
        Assert.Equal(
            [
                [1],
                [2],
            ],
            binaries
        );

        // Asked for in the reverse of the package's order, so a mix-up between the two waits would
        // show.
        var texts = RunTo(() => Task.WhenAll(Load("b.txt"), Load("a.txt")));
        Assert.Equal(["B", "A"], texts.Select(text => text.Text));
        Assert.Equal(texts, RunTo(() => GameEntry.Resource.AwaitLoadAssets(["b.txt", "a.txt"])));

        (Replies["/1"], Replies["/2"]) = ((200, "1"), (200, "2"));
        // The replies are the characters "1" and "2", whose bytes are 49 and 50.
        var bodies = RunTo(() => Task.WhenAll(Ask("/1", null), Ask("/2", "posted"u8.ToArray())));
        Assert.Equal(
            [
                [49],
                [50],
            ],
            bodies
        );
        Assert.Equal("posted", PostedBodies.Last());

        // The download uses the reply set for "/2" above, so the file must hold "2". It runs
        // beside a scene load to show that waits on different components do not disturb each
        // other.
        var file = Path.Join(DataFolder, "fetched");
        var done = RunTo(() =>
            Task.WhenAll(
                GameEntry.Download.AwaitAddDownload(file, Server.Address + "/2"),
                GameEntry.Scene.AwaitLoadScene("level.kscene")
            )
        );
        Assert.Equal([true, true], done);
        Assert.Equal(("2", "Level"), (File.ReadAllText(file), SceneObject.Find("Level")?.Name));
    }

    [Fact]
    public void A_failed_wait_carries_the_message_and_logs_no_error()
    {
        AssertFails("'none'", () => Load("none"));
        AssertFails("'none'", () => GameEntry.Resource.AwaitLoadBinary("none"));
        AssertFails("'none'", () => GameEntry.Scene.AwaitLoadScene("none"));
        AssertFails("404", () => Ask("/none", null));
        AssertFails(
            "404",
            () => GameEntry.Download.AwaitAddDownload(Path.Join(DataFolder, "x"), Server.Address + "/none")
        );
        // The list fails at its second name. Afterwards a.txt, before it, must be unknown to
        // CheckAssetInfo, and b.txt, after it, must have logged no success.
        AssertFails("'none'", () => GameEntry.Resource.AwaitLoadAssets(["a.txt", "none", "b.txt"]));

        Assert.False(GameEntry.Resource.CheckAssetInfo("a.txt"));
        Assert.DoesNotContain("OnLoadAssetSuccess b.txt", Loop.Messages);
        Assert.Empty(Loop.Errors);

        // Throws accepts FrameworkException itself and no derived type. The type parameter lets
        // waits with different results share the check.
        void AssertFails<T>(string part, Func<Task<T>> start) =>
            Assert.Contains(part, Assert.Throws<FrameworkException>(() => RunTo(start)).Message);
    }

    [Fact]
    public void The_scene_offers_every_component_and_the_update_strip()
    {
        // Reflection finds the static properties, so a component added to GameEntry later is
        // checked without a change here.
        Assert.All(
            typeof(GameEntry).GetProperties().Where(each => each.GetMethod!.IsStatic),
            each => Assert.NotNull(each.GetValue(null))
        );

        var template = SceneObject.Find("Templates")!.Get<AssetSceneHelper>()!.GetUObj(nameof(UIObj_UpdateResource));
        // A copy is changed and not the template, which other users of the helper would share.
        var strip = ((SceneObject)template!).Copy();
        strip.Get<UIObj_UpdateResource>()!.SetProgress(0.25f, "A quarter");
        Assert.Equal(
            (0.25f, "A quarter"),
            (strip.GetInChildren<ProgressBar>()!.Value, strip.GetInChildren<Label>()!.Text)
        );
    }

    private static Task<TextAsset> Load(string name) => GameEntry.Resource.AwaitLoadAsset<TextAsset>(name);

    /// <summary>
    /// The path needs an entry in Replies first; without one the request fails with 404, as "/none"
    /// does.
    /// </summary>
    private Task<byte[]> Ask(string path, byte[]? body) =>
        GameEntry.WebRequest.AwaitAddWebRequest(Server.Address + path, body);
}
