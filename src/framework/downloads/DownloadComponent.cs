using Kelvane.Framework.Events;

namespace Kelvane.Framework.Downloads;

/// <summary>The scene's way to the download service. It repeats the service's events on the event bus.</summary>
public sealed class DownloadComponent : FrameworkComponent
{
    public DownloadManager Manager { get; private set; } = null!;

    public int FreeAgentCount => Manager.FreeAgentCount;

    /// <summary>
    /// Returns the serial number that its <see cref="DownloadSucceeded"/> or <see cref="DownloadFailed"/> has.
    /// </summary>
    public int AddDownload(string downloadPath, string downloadUri, object? userData = null) =>
        Manager.AddDownload(downloadPath, downloadUri, userData);

    /// <inheritdoc cref="DownloadManager.RemoveDownload"/>
    public bool RemoveDownload(int serialId) => Manager.RemoveDownload(serialId);

    protected override void OnCreated()
    {
        base.OnCreated();
        Manager = ModuleRegistry.Get<DownloadManager>();
        Manager.DownloadStart += Fire<DownloadStarted>;
        Manager.DownloadUpdate += Fire<DownloadProgressed>;
        Manager.DownloadSuccess += Fire<DownloadSucceeded>;
        Manager.DownloadFailure += Fire<DownloadFailed>;
    }

    private void Fire<T>(object? sender, DownloadStatus status)
        where T : DownloadEvent, new()
    {
        var record = ReferencePool.Take<T>();
        record.Status = status;
        ComponentRegistry.Find<EventBus>()?.Fire(this, record);
    }
}
