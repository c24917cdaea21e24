using Kelvane.Framework;
using Kelvane.Shell.Updating;

namespace Kelvane.Shell.Tests.Startup;

public sealed class UpdateProgressTests
{
    [Theory]
    [InlineData(1023, "1023 Bytes")]
    [InlineData(1024, "1.00 KB")]
    [InlineData(1536, "1.50 KB")]
    [InlineData(1048575, "1024.00 KB")]
    [InlineData(1048576, "1.00 MB")]
    [InlineData(5L << 39, "2.50 TB")]
    [InlineData(long.MaxValue, "8.00 EB")]
    public void Lengths_read_in_binary_units(long length, string text) =>
        Assert.Equal(text, UpdateProgress.ByteLengthText(length));

    [Fact]
    public void The_sum_follows_failures_and_repeated_starts_beyond_32_bits()
    {
        const int Gibibyte = 1 << 30;
        var progress = Towards(4L * Gibibyte);
        Assert.All(
            ["a", "b", "c"],
            name => Assert.True(progress.Start(name) && progress.Change(name, 5) && progress.Change(name, Gibibyte))
        );
        Assert.Equal((0.75f, "3.00 GB/4.00 GB"), (progress.Fraction, progress.Describe()));

        Assert.True(progress.Remove("a"));
        Assert.False(progress.Start("b"));
        Assert.False(progress.Change("a", 1) || progress.Succeed("a", 1) || progress.Remove("a"));
        Assert.Equal(0.25f, progress.Fraction);
        Assert.True(progress.Succeed("b", Gibibyte));
        Assert.Equal((0.5f, 1), (progress.Fraction, progress.UpdateSuccessCount));
    }

    [Fact]
    public void An_update_of_no_bytes_is_complete() => Assert.Equal(1, Towards(0).Fraction);

    private static UpdateProgress Towards(long total)
    {
        var data = new NamedValues();
        data.Set("UpdateResourceCount", 3);
        data.Set("UpdateResourceTotalZipLength", total);
        var progress = new UpdateProgress();
        progress.Begin(data);
        return progress;
    }
}
