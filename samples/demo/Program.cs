using System.CommandLine;
using Kelvane.Backend;
using Kelvane.Demo;
using Kelvane.Desktop;
using Kelvane.Engine.Hosting;

var scene = new Option<string>("--scene") { Description = "Open a scene of the sample game instead of its menu." };
scene.AcceptOnlyFromAmong("physics", "navigation", "lockstep", "widgets");
var port = new Option<string>("--port")
{
    HelpName = "N",
    Description =
        "The loopback port to serve the content on, and to write into the launch data. By default, a free one.",
};
var command = new ClientCommand("Builds the sample content, serves it and runs the client.", scene, port);
return Client.Run(command, args, Play);

int Play(ClientOptions options)
{
    // Not the client's own default, where the sample's version list would pass for that of another game.
    var data = options.DataFolder ?? new HostSettings().PersistentFolder + " demo";
    // The server's files lie below the data folder too, so a second demo must not publish into them either.
    DataFolderLock.Take(data);
    var site = new SampleSite(Path.Join(data, "demo"));
    if (command.ValueOf(scene) is { } name)
        site.LaunchData["SampleScene"] = name;
    options = options with { DataFolder = data, StreamingFolder = options.StreamingFolder ?? site.StreamingFolder };

    var portNumber = command.ValueOf(port) switch
    {
        null => 0,
        var text when int.TryParse(text, out var number) && number is >= 0 and <= 65535 => number,
        var other => throw new ClientException($"--port takes a number from 0 to 65535, not '{other}'."),
    };

    // The server takes about as long to start as the window, so they start side by side.
    ContentServer? server = null;
    var serving = Task.Run(() =>
    {
        Client.Writing(data, site.Publish);
        server = site.Serve(portNumber);
        Client.Writing(data, () => site.WriteStreamingFolder(server));
    });
    try
    {
        return StartScene.Play(options, serving);
    }
    finally
    {
        server?.Dispose();
    }
}
