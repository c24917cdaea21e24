/*
 * Checks how download progress is summed over resources and written as text. Towards starts a
 * progress from named values, and the tests then report starts, changes, failures and successes by
 * resource name, in the order a downloader would. The Boolean results tell whether a report fitted
 * the state of its resource.
 */
using Kelvane.Framework;
using Kelvane.Shell.Updating;

namespace Kelvane.Shell.Tests.Startup;

public sealed class UpdateProgressTests
{
    /// <summary>
    /// The unit is chosen before rounding, so 1048575 bytes are 1023.999 KB and print as 1024.00
    /// KB. 5 shifted by 39 is 2.5 times 2 to the 40th.
    /// </summary>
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
    public void Each_resource_counts_with_its_best_try_and_a_failed_try_keeps_it_beyond_32_bits()
    {
        const int Gibibyte = 1 << 30;
        // The long factor matters, because 4 GiB does not fit in an int.
        var progress = Towards(4L * Gibibyte);
        Assert.All(
            ["a", "b", "c"],
            name => Assert.True(progress.Start(name) && progress.Change(name, 5) && progress.Change(name, Gibibyte))
        );
        Assert.Equal((0.75f, "3.00 GB/4.00 GB"), (progress.Fraction, progress.Describe()));

        // A try that fails, and the next one until it brings more, leave the sum where it was.
        Assert.True(progress.Fail("a"));
        // The try has already ended, so a second failure is refused.
        Assert.False(progress.Fail("a"));
        // The new try has 5 bytes, but the best one had 1 GiB, so the sum stays at 3 GiB.
        Assert.True(progress.Start("a") && progress.Change("a", 5));
        Assert.Equal((0.75f, 3L * Gibibyte), (progress.Fraction, progress.CurrentLength));

        // A start of a try that has neither failed nor ended is out of place, and its resource falls back to nothing.
        Assert.False(progress.Start("b"));
        // Only a and c still count, 2 of 4 GiB.
        Assert.Equal(0.5f, progress.Fraction);
        Assert.False(progress.Change("d", 1) || progress.Succeed("d", 1) || progress.Fail("d"));
        Assert.True(progress.Succeed("b", Gibibyte));
        Assert.Equal((0.75f, 1), (progress.Fraction, progress.UpdateSuccessCount));
    }

    [Fact]
    public void The_progress_is_whole_only_once_every_resource_has_arrived()
    {
        var progress = Towards(10_000, count: 2);
        Assert.True(progress.Start("a") && progress.Succeed("a", 5_000));
        Assert.True(progress.Start("b") && progress.Change("b", 4_999));
        // 9,999 of 10,000 bytes have come, but the fraction is held at this limit until b
        // succeeds.
        Assert.Equal(UpdateProgress.MostBeforeTheEnd, progress.Fraction);

        Assert.True(progress.Fail("b"));
        Assert.Equal(UpdateProgress.MostBeforeTheEnd, progress.Fraction);
        Assert.True(progress.Start("b") && progress.Succeed("b", 5_000));
        Assert.Equal(1, progress.Fraction);
    }

    /// <summary>
    /// Nothing has started here, and a total of zero must not lead to a division.
    /// </summary>
    [Fact]
    public void An_update_of_no_bytes_is_complete() => Assert.Equal(1, Towards(0).Fraction);

    /// <summary>
    /// Begin takes its figures from the named values and has to come before any report on a
    /// resource.
    /// </summary>
    private static UpdateProgress Towards(long total, int count = 3)
    {
        var data = new NamedValues();
        data.Set("UpdateResourceCount", count);
        data.Set("UpdateResourceTotalZipLength", total);
        var progress = new UpdateProgress();
        progress.Begin(data);
        return progress;
    }
}
