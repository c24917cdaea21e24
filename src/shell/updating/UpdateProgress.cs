using System.Globalization;
using Kelvane.Framework;
using Kelvane.Resources.Events;

namespace Kelvane.Shell.Updating;

/// <summary>Adds up the compressed bytes that have arrived in an update, resource by resource.</summary>
/// <remarks>
/// A resource counts with the most bytes that any of its tries brought, so a failed try does not take the progress back,
/// and the progress is whole only once every resource has arrived and been verified. The calls that give a flag give
/// false for an event that does not fit what came before it.
/// </remarks>
internal sealed class UpdateProgress
{
    /// <summary>The most that is shown while a resource has yet to arrive: it reads as 99 %.</summary>
    public const float MostBeforeTheEnd = 0.99f;

    private static readonly string[] Units = ["KB", "MB", "GB", "TB", "PB", "EB"];

    private readonly Dictionary<string, UpdateLengthData> m_UpdateLengthData = [];

    public int UpdateCount { get; private set; }
    public int UpdateSuccessCount { get; private set; }
    public long UpdateTotalZipLength { get; private set; }
    public long CurrentLength { get; private set; }

    /// <summary>From 0 to 1. With no bytes to fetch it is 1.</summary>
    public float Fraction =>
        UpdateTotalZipLength == 0 ? 1
        : UpdateSuccessCount >= UpdateCount ? (float)CurrentLength / UpdateTotalZipLength
        : Math.Min((float)CurrentLength / UpdateTotalZipLength, MostBeforeTheEnd);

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

    /// <summary>A new try of a resource. One that had started and not failed falls back to 0 bytes.</summary>
    public bool Start(string name)
    {
        if (!m_UpdateLengthData.TryGetValue(name, out var entry))
        {
            m_UpdateLengthData.Add(name, new UpdateLengthData(name) { IsTrying = true });
            return true;
        }
        if (!entry.IsTrying)
        {
            (entry.IsTrying, entry.Length) = (true, 0);
            return true;
        }
        entry.Length = 0;
        Show(entry, 0);
        return false;
    }

    public bool Change(string name, int length)
    {
        if (!m_UpdateLengthData.TryGetValue(name, out var entry))
            return false;
        entry.Length = length;
        Show(entry, Math.Max(entry.Shown, length));
        return true;
    }

    public bool Succeed(string name, int zipLength)
    {
        if (!Change(name, zipLength))
            return false;
        UpdateSuccessCount++;
        return true;
    }

    /// <summary>A try that failed. What it brought still counts, until a later try brings more.</summary>
    public bool Fail(string name)
    {
        if (m_UpdateLengthData.GetValueOrDefault(name) is not { IsTrying: true } entry)
            return false;
        (entry.IsTrying, entry.Length) = (false, 0);
        return true;
    }

    /// <summary>Such as "1.50 KB/2.00 MB".</summary>
    public string Describe() => $"{ByteLengthText(CurrentLength)}/{ByteLengthText(UpdateTotalZipLength)}";

    private void Show(UpdateLengthData entry, int shown)
    {
        CurrentLength += (long)shown - entry.Shown;
        entry.Shown = shown;
    }
}

/// <summary>The bytes of one resource that have arrived.</summary>
internal sealed class UpdateLengthData(string name)
{
    public string Name => name;

    /// <summary>The bytes of the try under way.</summary>
    public int Length { get; set; }

    /// <summary>The most bytes that a try has brought, which the progress counts.</summary>
    public int Shown { get; set; }

    /// <summary>Whether a try has started and has not failed.</summary>
    public bool IsTrying { get; set; }
}
