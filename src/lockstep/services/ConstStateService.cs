/*
 * Holds the settings of a run in plain properties and publishes itself through a static reference.
 * It puts no commands in the inherited buffer, so a rollback has nothing here to undo.
 */
using Kelvane.Lockstep.Entities;

namespace Kelvane.Lockstep.Services;

/// <inheritdoc cref="IConstStateService"/>
public class ConstStateService : BaseService, IConstStateService
{
    private string? _clientConfigPath;

    public ConstStateService() => Instance = this;

    /// <summary>The instance constructed last.</summary>
    public static ConstStateService? Instance { get; private set; }

    public bool IsVideoLoading { get; set; }
    public bool IsVideoMode { get; set; }
    public bool IsRunVideo { get; set; }
    public bool IsClientMode { get; set; }
    public bool IsReconnecting { get; set; }
    public bool IsPursueFrame { get; set; }
    public string? GameName { get; set; }
    public int CurLevel { get; set; }
    public IContexts? Contexts { get; set; }
    public int SnapshotFrameInterval { get; set; }
    public EPureModeType RunMode { get; set; }
    public byte LocalActorId { get; set; }
    public string RelPath { get; set; } = "";

    /// <summary>
    /// With RelPath "../" and GameName "Demo" this gives "../Data/Client/Demo/". Set both before
    /// ResService starts, as it reads the path then.
    /// </summary>
    public string ClientConfigPath => _clientConfigPath ??= $"{RelPath}Data/Client/{GameName}/";
}
