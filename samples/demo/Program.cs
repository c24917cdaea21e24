using System.CommandLine;
using Kelvane.Backend;
using Kelvane.Demo;
using Kelvane.Desktop;
using Kelvane.Engine.Hosting;
using Kelvane.Shell.Forms;

var acceptPrivacy = new Option<bool>("--accept-privacy")
{
    Description = "Store the consent to the privacy policy beforehand.",
};
var scene = new Option<string>("--scene") { Description = "Open a scene of the sample game instead of its menu." };
scene.AcceptOnlyFromAmong("physics", "navigation", "lockstep", "widgets");
var command = new ClientCommand("Builds the sample content, serves it and runs the client.", scene, acceptPrivacy);
return Client.Run(command, args, Play);

int Play(ClientOptions options)
{
    // Not the client's own default, where the sample's version list would pass for that of another game.
    var data = options.DataFolder ?? new HostSettings().PersistentFolder + " demo";
    var site = new SampleSite(Path.Join(data, "demo"));
    if (command.ValueOf(scene) is { } name)
        site.LaunchData["SampleScene"] = name;
    if (command.ValueOf(acceptPrivacy))
        Preferences.In(data).SetInt(UIFormLogic_GameLaunchLoading.ConsentPreference, 1);
    options = options with { DataFolder = data, StreamingFolder = options.StreamingFolder ?? site.StreamingFolder };

    // The server takes about as long to start as the window, so they start side by side.
    ContentServer? server = null;
    var serving = Task.Run(() =>
        Client.Writing(
            data,
            () =>
            {
                site.Publish();
                site.WriteStreamingFolder(server = site.Serve());
            }
        )
    );
    try
    {
        return StartScene.Play(options, serving);
    }
    finally
    {
        server?.Dispose();
    }
}
