using Kelvane.Engine.Drawing;
using Kelvane.Engine.Hosting;
using Kelvane.Engine.Requests;
using Kelvane.Testing;

namespace Kelvane.Engine.Tests;

public sealed class HostTests : IDisposable
{
    private readonly TestLoop t = new();

    private string PreferenceFile => Path.Join(t.Settings.PersistentFolder, "preferences.json");

    public void Dispose() => t.Dispose();

    [Fact]
    public void Preferences_and_the_device_id_outlive_the_loop()
    {
        HostApp.Preferences.SetInt("isPrivacy", 1);
        var id = HostApp.DeviceId;
        t.Loop.Dispose();

        using var next = new FrameLoop(t.Settings);
        Assert.Equal(
            (1, "", id),
            (HostApp.Preferences.GetInt("isPrivacy"), HostApp.Preferences.GetString("isPrivacy"), HostApp.DeviceId)
        );
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"a\": 1")]
    [InlineData("[1]")]
    [InlineData("{\"a\": 1, \"a\": 2}")]
    [InlineData("""{"a": "\ud800"}""")]
    [InlineData("""{"\ud800": 1}""")]
    public void A_damaged_preference_file_is_reported_and_counts_as_empty(string content)
    {
        File.WriteAllText(PreferenceFile, content);
        Assert.False(HostApp.Preferences.Has("a"));
        Assert.Equal(LogLevel.Warning, Assert.Single(t.Entries).Level);

        HostApp.Preferences.SetString("a", "中文");
        Assert.Equal("中文", new Preferences(PreferenceFile).GetString("a"));
    }

    [Fact]
    public void A_save_that_cannot_finish_leaves_the_old_file()
    {
        HostApp.Preferences.SetInt("a", 1);
        Directory.CreateDirectory(PreferenceFile + ".tmp");
        HostApp.Preferences.SetInt("a", 2);

        Assert.Single(t.Errors);
        Assert.Equal(1, new Preferences(PreferenceFile).GetInt("a"));
    }

    [Fact]
    public void Only_web_addresses_reach_the_browser()
    {
        foreach (var address in new[] { "/bin/sh", "file:///bin/sh", "", "https://example.com/terms" })
            HostApp.OpenAddress(address);
        Assert.Equal([new Uri("https://example.com/terms")], t.OpenedAddresses);
    }

    [Theory]
    [InlineData("")]
    [InlineData("file://")]
    public void A_file_is_read_by_its_literal_name_in_a_later_frame(string prefix)
    {
        var path = Path.Join(t.Folder, "a#b%20c.txt");
        File.WriteAllText(path, "\uFEFF文本");
        var request = Request.Get(prefix + path);
        var completions = 0;
        request.Completed += _ => completions++;
        Assert.False(request.IsDone);

        t.StepUntil(() => request.IsDone);
        request.Completed += _ => completions++;
        Assert.Equal((null, "文本", 9, 2), (request.Error, request.Text, request.Bytes.Length, completions));
    }

    [Fact]
    public void A_request_tells_a_refusal_from_a_broken_transfer_and_an_abort()
    {
        using var server = new LoopbackServer(path =>
            path switch
            {
                "/gone" => LoopbackServer.Reply("no", "404 Not Found"),
                "/cut" => LoopbackServer.Reply("0123456789")[..^4],
                _ => null,
            }
        );
        var (gone, cut) = (Request.Get(server.Address + "/gone"), Request.Get(server.Address + "/cut"));
        var aborted = Request.Get(server.Address + "/silent");
        aborted.Dispose();
        t.StepUntil(() => gone.IsDone && cut.IsDone && aborted.IsDone);

        Assert.Equal((true, 404, ""), (gone.IsHttpError, gone.Status, gone.Text));
        Assert.Equal((true, ""), (cut.IsNetworkError, cut.Text));
        Assert.Equal("Request aborted.", aborted.Error);
    }

    [Fact]
    public void Bitmaps_encode_as_PNG_exactly_and_as_JPEG_closely()
    {
        var bitmap = new Bitmap(16, 32);
        bitmap.Edit()[..256].Fill(new Rgba32(200, 40, 40));
        var (png, jpeg) = (bitmap.EncodePng(), bitmap.EncodeJpeg(95));

        Assert.Equal(("89504E47", "FFD8"), (Convert.ToHexString(png, 0, 4), Convert.ToHexString(jpeg, 0, 2)));
        Assert.Equal(bitmap.Pixels, Bitmap.Decode(png).Pixels);
        Assert.True(Bitmap.Decode(jpeg).Pixels[0] is { R: > 190, G: < 50, B: < 50 });
    }
}
