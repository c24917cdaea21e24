using Kelvane.Lockstep.Entities;

namespace Kelvane.Lockstep.Services;

/// <summary>The state of a run that is never rolled back.</summary>
public interface IConstStateService : IService
{
    bool IsVideoLoading { get; set; }
    bool IsVideoMode { get; set; }
    bool IsRunVideo { get; set; }
    bool IsClientMode { get; set; }
    bool IsReconnecting { get; set; }
    bool IsPursueFrame { get; set; }
    string? GameName { get; set; }
    int CurLevel { get; set; }
    IContexts? Contexts { get; set; }
    int SnapshotFrameInterval { get; set; }
    EPureModeType RunMode { get; set; }
    byte LocalActorId { get; set; }
    string RelPath { get; set; }

    /// <summary>"{RelPath}Data/Client/{GameName}/", fixed by the first read.</summary>
    string ClientConfigPath { get; }
}
