/*
 * Gets the pictures in place and then builds the tabbed pages from them. Download starts a
 * ProcedureManager, whose callbacks move the progress strip and end in OnDownloadEnded; failure
 * offers the retry button, which leads back to Download, and success goes on to Show. Show loads
 * the artwork, replaces the strip with one page per entry in Pages and opens the first.
 */
using System.Numerics;
using DownLoad.Procedure;
using ExtendUILib;
using Kelvane.Engine;
using Kelvane.Engine.Input;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.UI;
using Kelvane.Shell.Forms;
using Kelvane.Shell.Scenes;

namespace ScriptHotFix.Scenes.Widgets;

/// <summary>Downloads the sub-game that holds its pictures, and then shows one kind of widget on each tab.</summary>
internal sealed class WidgetsScene : SampleScene
{
    private const string GameName = "widgets";
    private const float TabWidth = 150;
    private const float TabGap = 10;

    /// <summary>
    /// The order here sets the tabs' positions and which digit key opens them.
    /// </summary>
    private static readonly (string Title, Type Page)[] Pages =
    [
        ("Carousel", typeof(CarouselPage)),
        ("Pages", typeof(AlbumPage)),
        ("Reels", typeof(ReelsPage)),
        ("Long press", typeof(LongPressPage)),
        ("Text", typeof(TextPage)),
    ];

    private ProcedureManager? download;
    private UIObj_UpdateResource strip = null!;
    private PushButton retry = null!;
    /// <summary>
    /// Null until the pictures are loaded, which Update takes as the sign to wait.
    /// </summary>
    private ViewTabCenter? tabs;

    protected override IEnumerable<(string Key, string Action)> Keys =>
        [
            ("1 - 5", "tab"),
            ("Drag", "turn the carousel or the pages"),
            ("Left / Right", "one step"),
            ("Space", "spin the reels"),
        ];

    protected override void Build()
    {
        var templates = SceneObject.FindComponent<AssetSceneHelper>()!;
        // The stage gets a copy, so destroying the strip in Show leaves the template in place.
        strip = ((SceneObject)templates.GetUObj(nameof(UIObj_UpdateResource))!)
            .Copy(Stage)
            .Get<UIObj_UpdateResource>()!;
        strip.At(0, 0, 560, 84);
        retry = Stage.AddButton("Retry", "Try again", Palette.Control, 20).At(0, -90, 180, 48);
        retry.Clicked.Add(Download);
        Download();
    }

    protected override void Update(float seconds)
    {
        if (tabs is null)
            return;
        for (var i = 0; i < Pages.Length; i++)
        {
            if (UserInput.WasPressed(InputKey.Digit1 + i))
                tabs.ShowFirstTab(i);
        }
        ReportRunning();
    }

    protected override void OnDestroyed() => download?.Shutdown();

    private void Download()
    {
        retry.Owner.IsActive = false;
        strip.SetProgress(0, "Looking for the sub-game...");
        // A retry shuts down the failed manager before a new one takes its place.
        download?.Shutdown();
        // Stored before the start, because OnProgress reads the field.
        download = new ProcedureManager(GameName, OnDownloadEnded, OnProgress);
        download.StartProcedure<ProcedureAskPlatformVer>();
    }

    private void OnProgress(float progress)
    {
        download!.setIsDownGame(true);
        strip.SetProgress(progress, $"Downloading the sub-game... {progress * 100:0}%");
    }

    private void OnDownloadEnded(bool success, bool wasDownloaded)
    {
        if (success)
        {
            // Not awaited, as this is a plain callback; LogFailure is there so that an exception
            // in Show does not vanish.
            Show(wasDownloaded).LogFailure();
            return;
        }
        strip.SetProgress(0, "The sub-game could not be downloaded.");
        retry.Owner.IsActive = true;
    }

    private async Task Show(bool wasDownloaded)
    {
        strip.SetProgress(1, "Loading the pictures...");
        var art = await Artwork.Load();
        // The scene may have been closed during the load, and then its stage must not be filled.
        if (IsDestroyed)
            return;
        strip.Owner.Destroy();
        var origin = wasDownloaded ? "has just been downloaded" : "was already installed";
        Stage
            .AddLabel("Origin", $"The sub-game with these pictures {origin}.", 15, Palette.QuietText)
            .At(0, 6, 800, 28, new Vector2(0.5f, 0));

        // Set before the loop, since AddTab hangs its buttons on the owner of tabs.
        tabs = Stage.AddPanel("Tabs").Add<ViewTabCenter>();
        foreach (var (index, (title, type)) in Pages.Index())
        {
            var page = Stage.AddPanel(title);
            page.Rect.Place(0, -18, 1280, 480);
            ((WidgetPage)page.Add(type)).Build(art);
            tabs.m_tabUnitInfos.Add(
                new()
                {
                    TabID = index + 1,
                    TabBtn = AddTab(title, index),
                    TabViewGO = page,
                }
            );
        }
        // Init comes once the list is full. ShowFirstTab then takes an index from 0, unlike TabID,
        // which counts from 1.
        tabs.Init();
        tabs.OnTabChangedEvent.AddListener((_, tab) => Log.Info("Showing the tab {0}", tab.Name));
        tabs.ShowFirstTab(0);
    }

    private ViewTabSwitchShowBtn AddTab(string title, int index)
    {
        var tab = tabs!.Owner.AddPanel(title);
        // Centres the row: with five tabs and a pitch of 160, the first lies at −320 and the last
        // at 320.
        tab.Rect.Place(
            (index - (Pages.Length - 1) / 2f) * (TabWidth + TabGap),
            -20,
            TabWidth,
            42,
            new Vector2(0.5f, 1)
        );
        // The tab has two faces, each with its own label, and the switch button below is given
        // both.
        var normal = tab.AddPicture("Normal", Palette.Card, 21);
        normal.Owner.AddLabel("Text", title, 18, Palette.QuietText);
        var selected = tab.AddPicture("Selected", Palette.Violet, 21);
        selected.Owner.AddLabel("Text", title, 18, Palette.DarkText).IsBold = true;
        var click = tab.Add<PushButton>();
        return tab.Add<ViewTabSwitchShowBtn>(button =>
            (button.BtnClick, button.ImageN, button.ImageShow) = (click, normal, selected)
        );
    }
}
