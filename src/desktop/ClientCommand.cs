/*
 * Turns the client's arguments into a ClientOptions record and hands it to the caller's function,
 * whose result becomes the exit code. Run registers the option fields and the extras on a root
 * command, parses, and invokes it; the command's action has Read convert and check the values
 * first. Each option object is both the declaration and the key by which its value is looked up.
 * The parse result stays in a field for ValueOf, which therefore needs Run to have parsed. Wrong
 * input leaves as a ClientException, whether the parser or Read finds it.
 */
using System.CommandLine;
using Kelvane.Engine.Hosting;

namespace Kelvane.Desktop;

/// <summary>The client's command line.</summary>
/// <param name="extras">
/// The options of a program that runs the client, which reads them with <see cref="ValueOf"/>.
/// </param>
internal sealed class ClientCommand(string description = "The Kelvane client.", params Option[] extras)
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

    /// <summary>
    /// Taken as text, which Read maps with an exact, case-sensitive match: "android" is accepted
    /// and "Android" refused.
    /// </summary>
    private readonly Option<string> platform = new("--platform")
    {
        HelpName = "desktop|android|editor",
        Description = "The platform to behave as. By default, desktop. The editor runs the game of --module.",
    };

    private readonly Option<bool> headless = new("--headless") { Description = "Run without a window." };

    private readonly Option<string> frames = new("--frames")
    {
        HelpName = "N",
        Description =
            "Exit this many frames after the game is entered. Exit with code 1 and the reason at once when start-up "
            + "fails, after a minute when it is still waiting, when the run ends before the game is entered, and after "
            + "the frames when the game threw: at once when its update threw in 10 frames in a row. Where the launch "
            + "data asks for consent, start-up waits on the privacy panel: add --accept-privacy to run unattended.",
    };

    private readonly Option<string> screenshot = new("--screenshot")
    {
        HelpName = "FILE",
        Description = "Save the last frame as a PNG file.",
    };

    /// <summary>
    /// Each use adds one entry, and Read keeps their order.
    /// </summary>
    private readonly Option<string[]> fonts = new("--font")
    {
        HelpName = "FILE",
        Description = "A TrueType font to try before the system's. May be repeated.",
    };

    private readonly Option<bool> looseFiles = new("--loose-files")
    {
        Description = "Take assets and the game's module as loose files from the streaming folder, with no lists.",
    };

    private readonly Option<string> module = new("--module")
    {
        HelpName = "FILE",
        Description = "Load a build of the game into the process, for --no-hot-update or the editor platform.",
    };

    private readonly Option<bool> noHotUpdate = new("--no-hot-update")
    {
        Description = "Load no metadata and no hot-update code, and run the game of --module.",
    };

    private readonly Option<bool> hotUpdateDll = new("--hot-update-dll")
    {
        Description = "Load the game from its hot-update file on the editor platform too.",
    };

    /// <summary>
    /// Read splits this at the commas, trims the names and drops blank ones, so "A, ,B" gives A and
    /// B. A lone comma gives an empty list, which differs from the null of an absent option.
    /// </summary>
    private readonly Option<string> metadata = new("--metadata")
    {
        HelpName = "NAMES",
        Description = "The modules whose metadata is loaded, with commas between. By default, the ten libraries.",
    };

    private readonly Option<string> configList = new("--config-list")
    {
        HelpName = "URL",
        Description = "The list that the configuration download asks for when no content server is known.",
    };

    private readonly Option<bool> acceptPrivacy = new("--accept-privacy")
    {
        Description =
            "Store the consent to the privacy policy beforehand, so that its panel is not shown and a run of --frames "
            + "needs no click.",
    };

    /// <summary>
    /// Null until Run has parsed, so ValueOf throws before then.
    /// </summary>
    private ParseResult? result;

    /// <summary>The value of one of the extra options, during the run.</summary>
    public T? ValueOf<T>(Option<T> extra) => result!.GetValue(extra);

    /// <summary>
    /// Shows the help if that is asked for, and otherwise gives the exit code of <paramref name="run"/>.
    /// </summary>
    /// <exception cref="ClientException">An option is wrong.</exception>
    public int Run(string[] args, Func<ClientOptions, int> run)
    {
        // An option has to be listed here as well as declared above, or the parser does not
        // recognise it on the command line.
        var command = new RootCommand(description)
        {
            streaming,
            data,
            platform,
            headless,
            frames,
            screenshot,
            fonts,
            looseFiles,
            module,
            noHotUpdate,
            hotUpdateDll,
            metadata,
            configList,
            acceptPrivacy,
        };
        Array.ForEach(extras, command.Add);
        // Runs inside Invoke below, and not when the help is asked for, so the options are then
        // neither read nor checked here.
        command.SetAction(parsed => run(Read(parsed)));

        // The field is set before Invoke, because the run that Invoke starts may call ValueOf.
        var parsed = result = command.Parse(args);
        // Left to Invoke, the errors would be printed by the library and never reach the caller as
        // a ClientException. The first one alone is reported.
        if (parsed.Errors is [var first, ..])
            throw new ClientException($"{first.Message} See --help.");
        // With the library's handler on, an exception from Read or from the run would be caught
        // and printed there. Off, it passes through to Client.Run, which turns a ClientException
        // into one line and exit code 1.
        return parsed.Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false });
    }

    /// <summary>
    /// Relative paths resolve against the current directory: in /home/u, "out/a.png" becomes
    /// /home/u/out/a.png. Null passes through, so that an absent option keeps its default.
    /// </summary>
    private static string? FullPath(string? path) =>
        path switch
        {
            null => null,
            "" => throw new ClientException("A path cannot be empty."),
            _ => Path.GetFullPath(path),
        };

    private static void RequireFolder(string? path)
    {
        // Null means that there is nothing to check: the option is absent, or the path has no
        // parent.
        if (path is not null && !Directory.Exists(path))
            throw new ClientException($"The folder '{path}' does not exist.");
    }

    private ClientOptions Read(ParseResult parsed)
    {
        // The values are converted in the order written, so the first bad one is the one reported.
        // For --frames, "0", "-5" and "1.5" are all refused, while null leaves the run without a
        // limit.
        var options = new ClientOptions
        {
            StreamingFolder = FullPath(parsed.GetValue(streaming)),
            DataFolder = FullPath(parsed.GetValue(data)),
            Platform = parsed.GetValue(platform) switch
            {
                null or "desktop" => HostPlatform.Desktop,
                "android" => HostPlatform.Android,
                "editor" => HostPlatform.Editor,
                var other => throw new ClientException($"--platform is desktop, android or editor, not '{other}'."),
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
            UsesLooseFiles = parsed.GetValue(looseFiles),
            Module = FullPath(parsed.GetValue(module)),
            UsesHotUpdate = !parsed.GetValue(noHotUpdate),
            UsesHotUpdateDll = parsed.GetValue(hotUpdateDll),
            ConfigListAddress = parsed.GetValue(configList) ?? "",
            AcceptsPrivacy = parsed.GetValue(acceptPrivacy),
            MetadataModules = parsed
                .GetValue(metadata)
                ?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
        };

        // The picture is taken from the window after the last frame, so the clash is refused
        // before anything runs.
        if (options is { IsHeadless: true, Screenshot: not null })
            throw new ClientException("--screenshot needs a window, and --headless has none.");
        // The data folder is not checked, since DataFolderLock.Take creates it.
        RequireFolder(options.StreamingFolder);
        // For /a/b.png this requires /a, so a mistyped folder shows at once and not after the
        // whole run.
        RequireFolder(Path.GetDirectoryName(options.Screenshot));
        return options;
    }
}
