using Kelvane.Engine;
using Kelvane.Engine.Scenes;
using Kelvane.Resources.Packages;
using Kelvane.Shell;
using Kelvane.Shell.Awaiting;
using Kelvane.Shell.Forms;
using ScriptHotFix.Scenes;

namespace ScriptHotFix;

/// <summary>Takes over from the launch form: loads its texts, and shows its title screen or a scene.</summary>
internal sealed class SampleGame
{
    /// <summary>Of the game's UI: below the launch form, which comes back during a check for updates.</summary>
    public const int SortingOrder = -1;

    // The launch data may name a scene to open in place of the title screen.
    private const string SceneKey = "SampleScene";
    private const string RootName = "Sample game";
    private const string TextsAsset = "Assets/Sample/Texts.xml";

    private TitleScreen? title;
    private int frames;

    /// <summary>The text of a key of content/Texts.xml, in the player's language.</summary>
    public static string Text(string key) => GameEntry.Localization.GetString("Sample." + key);

    public async Task Open()
    {
        await LoadTexts();
        var data = GameEntry.BuiltinData;
        data.CloseGameLaunchLoadingUI();
        var wanted = data.HasLaunchKey(SceneKey) ? data.GetLaunchText(SceneKey) : null;
        if (Array.Find(SceneCatalog.All, entry => entry.Name == wanted) is { } scene)
        {
            ShowScene(scene);
            return;
        }
        ShowTitle();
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

    // Found by name: a check that finds no update enters the game again, and the earlier entry's objects remain.
    private static SceneObject ReplaceRoot()
    {
        SceneObject.Find(RootName)?.DestroyNow();
        return new SceneObject(RootName);
    }

    private void ShowTitle()
    {
        title = new TitleScreen(ReplaceRoot(), ShowScene);
        Log.Info("Showing the menu");
    }

    private void ShowScene(SceneEntry entry)
    {
        title = null;
        ((SampleScene)ReplaceRoot().Add(entry.Type)).Open(entry, ShowTitle);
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
