using Kelvane.Engine.Scenes;
using Kelvane.Resources.Packages;
using Kelvane.Shell;
using Kelvane.Shell.Awaiting;
using Kelvane.Shell.Forms;

namespace ScriptHotFix;

/// <summary>Takes over from the launch form: loads its texts, shows its title screen and greets the player.</summary>
internal sealed class SampleGame
{
    private const string RootName = "Sample game";
    private const string TextsAsset = "Assets/Sample/Texts.xml";

    private TitleScreen? title;
    private int frames;

    /// <summary>The text of a key of content/Texts.xml, in the player's language.</summary>
    public static string Text(string key) => GameEntry.Localization.GetString("Sample." + key);

    public async Task Open()
    {
        await LoadTexts();
        // A check that finds no update enters the game again without a restart, so an earlier entry's objects remain.
        SceneObject.Find(RootName)?.DestroyNow();
        title = new TitleScreen(new SceneObject(RootName));
        GameEntry.BuiltinData.CloseGameLaunchLoadingUI();
        Greet();
    }

    public void Update(float seconds)
    {
        frames++;
        title?.Update(frames, seconds);
    }

    private static async Task LoadTexts()
    {
        if (Text("Title") != "Sample.Title")
            return;
        var texts = await GameEntry.Resource.AwaitLoadAsset<TextAsset>(TextsAsset);
        GameEntry.Localization.Parse(texts.Text);
        GameEntry.Resource.UnloadAsset(texts);
    }

    private static void Greet() =>
        GameEntry.UIExtend.OpenSimpleDialog(
            new DialogParams
            {
                Mode = 2,
                Title = Text("Welcome"),
                Message = Text("Greeting"),
                CancelText = Text("CheckForUpdates"),
                OnClickCancel = _ => GameEntry.BuiltinData.restartUpdate(),
            }
        );
}
