using System.CommandLine;
using Kelvane.Engine.Hosting;

namespace Kelvane.Desktop;

/// <summary>The client's command line.</summary>
internal sealed class ClientCommand
{
    private readonly Option<string> streaming = new("--streaming")
    {
        HelpName = "DIR",
        Description = "The packaged files. By default, the folder \"streaming\" beside the client.",
    };

    private readonly Option<string> data = new("--data")
    {
        HelpName = "DIR",
        Description = "Downloads and preferences. By default, a folder in the user's application data.",
    };

    private readonly Option<string> platform = new("--platform")
    {
        HelpName = "desktop|android",
        Description = "The platform to behave as. By default, desktop.",
    };

    private readonly Option<bool> headless = new("--headless") { Description = "Run without a window." };

    private readonly Option<string> frames = new("--frames")
    {
        HelpName = "N",
        Description = "Exit after this many frames.",
    };

    private readonly Option<string> screenshot = new("--screenshot")
    {
        HelpName = "FILE",
        Description = "Save the last frame as a PNG file.",
    };

    private readonly Option<string[]> fonts = new("--font")
    {
        HelpName = "FILE",
        Description = "A TrueType font to try before the system's. May be repeated.",
    };

    /// <summary>
    /// Shows the help if that is asked for, and otherwise gives the exit code of <paramref name="run"/>.
    /// </summary>
    /// <exception cref="ClientException">An option is wrong.</exception>
    public int Run(string[] args, Func<ClientOptions, int> run)
    {
        var command = new RootCommand("The Kelvane client.")
        {
            streaming,
            data,
            platform,
            headless,
            frames,
            screenshot,
            fonts,
        };
        command.SetAction(parsed => run(Read(parsed)));

        var parsed = command.Parse(args);
        if (parsed.Errors is [var first, ..])
            throw new ClientException($"{first.Message} See --help.");
        return parsed.Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false });
    }

    private static string? FullPath(string? path) =>
        path switch
        {
            null => null,
            "" => throw new ClientException("A path cannot be empty."),
            _ => Path.GetFullPath(path),
        };

    private static void RequireFolder(string? path)
    {
        if (path is not null && !Directory.Exists(path))
            throw new ClientException($"The folder '{path}' does not exist.");
    }

    private ClientOptions Read(ParseResult parsed)
    {
        var options = new ClientOptions
        {
            StreamingFolder = FullPath(parsed.GetValue(streaming)),
            DataFolder = FullPath(parsed.GetValue(data)),
            Platform = parsed.GetValue(platform) switch
            {
                null or "desktop" => HostPlatform.Desktop,
                "android" => HostPlatform.Android,
                var other => throw new ClientException($"--platform is desktop or android, not '{other}'."),
            },
            IsHeadless = parsed.GetValue(headless),
            Frames = parsed.GetValue(frames) switch
            {
                null => null,
                var text when int.TryParse(text, out var count) && count > 0 => count,
                var other => throw new ClientException($"--frames takes a whole number above 0, not '{other}'."),
            },
            Screenshot = FullPath(parsed.GetValue(screenshot)),
            Fonts = [.. (parsed.GetValue(fonts) ?? []).Select(font => FullPath(font)!)],
        };

        if (options is { IsHeadless: true, Screenshot: not null })
            throw new ClientException("--screenshot needs a window, and --headless has none.");
        RequireFolder(options.StreamingFolder);
        RequireFolder(Path.GetDirectoryName(options.Screenshot));
        return options;
    }
}
