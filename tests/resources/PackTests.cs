using Kelvane.Framework;
using Kelvane.Resources.Events;
using Kelvane.Resources.Lists;

namespace Kelvane.Resources.Tests;

public sealed class PackTests : World
{
    private static readonly ContentResource[] Three =
    [
        Binary("a", "alpha") with
        {
            LoadType = LoadType.LoadFromBinaryAndDecrypt,
            Compress = false,
        },
        Binary("b", "beta") with
        {
            FileSystem = "box",
        },
        Binary("dir/c", "gamma") with
        {
            LoadType = LoadType.LoadFromBinaryAndQuickDecrypt,
        },
    ];

    private string Pack => Path.Join(Folder, "content.pack");

    [Fact]
    public void A_pack_installs_its_candidates_and_skips_the_rest()
    {
        var client = Start();
        client.Check(Publish(1, Three));
        var successes = client.Record<ResourceApplySuccessEventArgs, ApplySuccess>();
        Server.TakeRequests();

        new ContentBuild(1, [Three[0], Binary("b", "stale"), Binary("unknown", "?")]).WritePack(Pack);
        Assert.True(client.Apply(Pack));
        Assert.Equal([new ApplySuccess("a.dat", Data.Replace('\\', '/') + "/a.dat", Pack, 5, 5)], successes);

        // Packed otherwise than the server serves them, so that their content has to be checked.
        new ContentBuild(1, Three.Select(resource => resource with { Compress = !resource.Compress })).WritePack(Pack);
        Assert.True(client.Main.VerifyResourcePack(Pack));
        Assert.True(client.Apply(Pack));

        Assert.Equal(["a.dat", "b.dat", "dir/c.dat"], successes.Select(success => success.Name));
        Assert.Equal(
            "You can not use ApplyResources at this time.",
            Assert.Throws<FrameworkException>(() => client.Apply(Pack)).Message
        );
        Assert.Empty(Server.TakeRequests());
        client = Start();
        Assert.Equal(0, client.Check().Updates);
        Assert.Equal(["alpha", "beta", "gamma"], new[] { "A", "B", "DIR/C" }.Select(client.Text));
    }

    [Theory]
    [InlineData("other length", "Resource length error, need '5', applied '4'.")]
    [InlineData("other content", "Resource hash code error, need '")]
    [InlineData("other zip hash", "Resource zip hash code error, need '1', applied '")]
    [InlineData("outside", "Resource 'dir/c.dat' lies outside the data of the resource pack.")]
    public void A_bad_entry_fails_alone(string fault, string message)
    {
        var build = new ContentBuild(1, Three);
        List<ResourcePackVersionList.Resource> entries = [];
        List<byte> data = [];
        foreach (var (r, built) in build.ToList().Resources.Zip(build.Resources))
        {
            var entry = new ResourcePackVersionList.Resource(
                r.Name,
                null,
                "dat",
                r.LoadType,
                data.Count,
                r.Length,
                r.HashCode,
                r.ZipLength,
                r.ZipHashCode
            );
            var served = built.Served;
            if (r.Name == "dir/c")
            {
                served = BuiltResource.Gzip(Bytes(fault == "other length" ? "four" : "other"));
                entry = entry with
                {
                    Offset = fault == "outside" ? long.MaxValue : entry.Offset,
                    ZipLength = served.Length,
                    ZipHashCode = fault == "other zip hash" ? 1 : BuiltResource.Crc(served),
                };
            }
            entries.Add(entry);
            data.AddRange(served);
        }
        // A second, broken entry for a resource that the first installs.
        entries.Add(entries[0] with { Offset = 1 });
        File.WriteAllBytes(Pack, ListEncoder.Pack(entries, [.. data]));
        var client = Start();
        client.Check(build.Publish(Served));
        var successes = client.Record<ResourceApplySuccessEventArgs, ApplySuccess>();
        var failures = client.Record<ResourceApplyFailureEventArgs, ApplyFailure>();

        Assert.False(client.Apply(Pack));

        Assert.Equal(2, successes.Count);
        Assert.StartsWith(message, Assert.Single(failures).ErrorMessage);
        Assert.Equal(["ContentList.dat", "ContentVersion.dat", "a.dat", "box.dat"], FilesIn(Data));
        Assert.Equal(1, Start().Check().Updates);
    }

    [Fact]
    public void A_full_disk_stops_the_apply_at_the_first_entry_it_refuses()
    {
        var client = Start();
        client.Check(Publish(1, Three));
        var successes = client.Record<ResourceApplySuccessEventArgs, ApplySuccess>();
        var failures = client.Record<ResourceApplyFailureEventArgs, ApplyFailure>();
        new ContentBuild(1, Three).WritePack(Pack);
        // Both loose copies land on a device that is always full; the container's entry lies between them.
        Directory.CreateDirectory(Path.Join(Data, "dir"));
        File.CreateSymbolicLink(Path.Join(Data, "a.dat"), "/dev/full");
        File.CreateSymbolicLink(Path.Join(Data, "dir/c.dat"), "/dev/full");

        Assert.False(client.Apply(Pack));

        Assert.Empty(successes);
        var failure = Assert.Single(failures);
        Assert.Equal("a.dat", failure.Name);
        Assert.Contains("No space left on device", failure.ErrorMessage);
        File.Delete(Path.Join(Data, "dir/c.dat"));
        Assert.Equal(3, Start().Check().Updates);
    }

    [Fact]
    public void A_pack_that_disagrees_with_its_own_list_is_refused()
    {
        var client = Start();
        client.Check(Publish(1, Three));
        new ContentBuild(1, Three).WritePack(Pack);
        var sound = File.ReadAllBytes(Pack);

        File.WriteAllBytes(Pack, [.. sound[..^1], (byte)~sound[^1]]);
        Assert.False(client.Main.VerifyResourcePack(Pack));

        File.WriteAllBytes(Pack, [.. sound, 0]);
        Assert.False(client.Main.VerifyResourcePack(Pack));
        Assert.Equal(
            $"Apply resources '{Pack}' with exception 'Resource pack length is invalid.'.",
            Assert.Throws<FrameworkException>(() => client.Apply(Pack)).Message
        );

        File.WriteAllBytes(Pack, ListEncoder.Pack([new("../x", null, "dat", 4, 0, 0, 0, 0, 0)], []));
        Assert.Contains("is not allowed", Assert.Throws<FrameworkException>(() => client.Apply(Pack)).Message);
        Assert.True(client.Update());
    }

    [Fact]
    public void An_apply_does_not_drop_a_download_that_a_load_has_started()
    {
        var late = Package("late", "Late", "late");
        var client = Start(ResourceMode.UpdatableWhilePlaying);
        client.Check(Publish(1, Three[0], late));
        new ContentBuild(1, [Three[0]]).WritePack(Pack);
        List<LoadResult> loads = [];

        client.Main.LoadAsset("Late", Client.Into(loads.Add));
        Assert.True(client.Apply(Pack));

        client.Loop.StepUntil(() => loads.Count > 0);
        Assert.Equal(LoadResourceStatus.Success, loads[0].Status);
    }

    [Fact]
    public void A_load_during_an_apply_waits_for_the_pack_and_downloads_only_what_it_lacks()
    {
        var packed = Package("packed", "Packed", "packed");
        var late = Package("late", "Late", "late");
        var client = Start(ResourceMode.UpdatableWhilePlaying);
        client.Check(Publish(1, packed, late));
        new ContentBuild(1, [packed]).WritePack(Pack);
        Server.TakeRequests();
        List<LoadResult> loads = [];

        var applied = client.Await<bool>(done =>
        {
            client.Main.ApplyResources(Pack, (_, result) => done(result));
            client.Main.LoadAsset("Packed", Client.Into(loads.Add));
            client.Main.LoadAsset("Late", Client.Into(loads.Add));
        });

        Assert.True(applied);
        client.Loop.StepUntil(() => loads.Count == 2);
        Assert.All(loads, load => Assert.Equal(LoadResourceStatus.Success, load.Status));
        Assert.Equal([UrlOf(late)], Server.TakeRequests());
    }
}
