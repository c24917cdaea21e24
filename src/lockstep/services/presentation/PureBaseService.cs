namespace Kelvane.Lockstep.Services.Presentation;

/// <summary>The base of the services that stand in for the presentation on servers, in tests and in replays.</summary>
public abstract class PureBaseService : BaseService;
