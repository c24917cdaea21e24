using System.Globalization;
using Kelvane.Framework;
using Kelvane.Resources.Events;

namespace Kelvane.Shell.Updating;

/// <summary>Adds up the compressed bytes that have arrived in an update, resource by resource.</summary>
/// <remarks>The calls that give a flag give false for an event that does not fit what came before it.</remarks>
internal sealed class UpdateProgress
{
    private static readonly string[] Units = ["KB", "MB", "GB", "TB", "PB", "EB"];

    private readonly Dictionary<string, UpdateLengthData> m_UpdateLengthData = [];

    public int UpdateCount { get; private set; }
    public int UpdateSuccessCount { get; private set; }
    public long UpdateTotalZipLength { get; private set; }
    public long CurrentLength { get; private set; }

    /// <summary>From 0 to 1. With no bytes to fetch it is 1.</summary>
    public float Fraction => UpdateTotalZipLength == 0 ? 1 : (float)CurrentLength / UpdateTotalZipLength;

    public static string ByteLengthText(long length)
    {
        if (length < 1024)
            return string.Create(CultureInfo.InvariantCulture, $"{length} Bytes");
        var power = (int)long.Log2(length) / 10;
        return string.Create(
            CultureInfo.InvariantCulture,
            $"{float.ScaleB(length, -10 * power):F2} {Units[power - 1]}"
        );
    }

    public static string Describe(UpdateFailureEvent e) =>
        $"Update resource '{e.Name}' failure from '{e.DownloadUri}' with error message '{e.ErrorMessage}', "
        + $"retry count '{e.RetryCount}'.";

    /// <summary>Starts from nothing, towards the totals that a <see cref="ResourceCheck"/> announced.</summary>
    public void Begin(NamedValues data)
    {
        UpdateCount = data.Get<int>(ResourceCheck.CountName);
        UpdateTotalZipLength = data.Get<long>(ResourceCheck.TotalZipLengthName);
        (UpdateSuccessCount, CurrentLength) = (0, 0);
        m_UpdateLengthData.Clear();
    }

    /// <summary>A resource that had started already falls back to 0 bytes.</summary>
    public bool Start(string name) => !Change(name, 0) && m_UpdateLengthData.TryAdd(name, new UpdateLengthData(name));

    public bool Change(string name, int length)
    {
        if (!m_UpdateLengthData.TryGetValue(name, out var entry))
            return false;
        CurrentLength += (long)length - entry.Length;
        entry.Length = length;
        return true;
    }

    public bool Succeed(string name, int zipLength)
    {
        if (!Change(name, zipLength))
            return false;
        UpdateSuccessCount++;
        return true;
    }

    public bool Remove(string name) => Change(name, 0) && m_UpdateLengthData.Remove(name);

    /// <summary>Such as "1.50 KB/2.00 MB".</summary>
    public string Describe() => $"{ByteLengthText(CurrentLength)}/{ByteLengthText(UpdateTotalZipLength)}";
}

/// <summary>The bytes of one resource that have arrived.</summary>
internal sealed class UpdateLengthData(string name)
{
    public string Name => name;
    public int Length { get; set; }
}
